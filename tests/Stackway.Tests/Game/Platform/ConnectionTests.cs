/*
 * Tests how the game decides whether it has a network connection, along with typed analytics
 * events and the parsing of the offline switches. Interface states are built by hand and passed to
 * NetworkState.AnyWayOut, so those results don't depend on the machine running the tests. The kit
 * tests install a LocalPublisherKit in the static Orbisk.Kit and call through Orbisk, while a
 * headless host advances time by frames. Dispose clears that static again.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Text.Json;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Platform;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Platform;

public class ConnectionTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly TempFolder _tmp = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The kit is held in a static, which outlives this test object, so it is cleared here
        // before the temporary folder with its files goes.
        Orbisk.Kit = null;
        _tmp.Dispose();
    }

    private static NetworkState.InterfaceState Nic(OperationalStatus status, NetworkInterfaceType type, params string[] addresses) =>
        new(status, type, addresses.Select(IPAddress.Parse).ToArray());

    /// <summary>
    /// A machine counts as online when one interface meets all the conditions at once; a link-local
    /// address beside a routable one does no harm, but alone it isn't enough.
    /// </summary>
    public static TheoryData<string, NetworkState.InterfaceState[], bool> Machines() => new()
    {
        { "an ethernet card with an address", [Nic(OperationalStatus.Up, NetworkInterfaceType.Loopback, "127.0.0.1"), Nic(OperationalStatus.Up, NetworkInterfaceType.Ethernet, "192.0.2.2")], true },
        { "wireless with an IPv6 address only", [Nic(OperationalStatus.Up, NetworkInterfaceType.Wireless80211, "fe80::1", "2001:db8::5")], true },
        { "loopback only", [Nic(OperationalStatus.Up, NetworkInterfaceType.Loopback, "127.0.0.1", "::1")], false },
        { "a card that is down", [Nic(OperationalStatus.Down, NetworkInterfaceType.Ethernet, "192.0.2.2")], false },
        { "a card up without an address", [Nic(OperationalStatus.Up, NetworkInterfaceType.Ethernet)], false },
        { "link-local addresses only", [Nic(OperationalStatus.Up, NetworkInterfaceType.Ethernet, "169.254.10.3", "fe80::2")], false },
        { "a tunnel", [Nic(OperationalStatus.Up, NetworkInterfaceType.Tunnel, "10.8.0.2")], false },
        { "no interfaces at all", [], false },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void TheMachineIsOnlineWithAnInterfaceUpThatIsNotLoopbackAndHasARoutableAddress(string why, NetworkState.InterfaceState[] nics, bool online) =>
        Assert.True(online == NetworkState.AnyWayOut(nics), why);

    [Fact]
    public void TheKitIsOfflineWhileItsSwitchesSaySoAndOtherwiseFollowsTheMachine()
    {
        // The lambda below reads this variable at call time, so setting it to false later changes
        // the next answer without a new kit. OfflineBetween forces offline from second 1 up to
        // second 2.
        bool machine = true;
        var kit = new LocalPublisherKit(new KitSettings { InitDelaySeconds = 0, OfflineBetween = [1, 2] },
            new BinaryPrefsStore(_tmp.File("prefs.bin")), _tmp.File("analytics.jsonl")) { Network = () => machine };
        Orbisk.Kit = kit;
        var seen = new List<bool>();
        // samples a quarter second off the window's edges: 0.25, 0.75, … 2.75 s
        _host.RunFrames(15);
        // Six samples, 30 frames or half a second apart; those at 1.25 and 1.75 s fall inside the
        // window and read false.
        for (int f = 0; f < 180; f += 30)
        {
            seen.Add(Orbisk.IsInternetReachable());
            _host.RunFrames(30);
        }
        Assert.Equal(new[] { true, true, false, false, true, true }, seen);
        machine = false;
        Assert.False(kit.IsInternetReachable());
        // a kit that cannot tell says yes
        Assert.True(((IPublisherKit)new NullPublisherKit()).IsInternetReachable());
    }

    [Fact]
    public void ATypedEventKeepsNumbersAsNumbersAndTextAsText()
    {
        var kit = new LocalPublisherKit(new KitSettings { InitDelaySeconds = 0 }, new BinaryPrefsStore(_tmp.File("prefs.bin")), _tmp.File("analytics.jsonl"));
        Orbisk.Kit = kit;
        Orbisk.ReportCustomEvent("fs_fake_shown", new Dictionary<string, object> { ["Ad_Name"] = "tower_rush", ["Game_count"] = 12 },
            [AnalyticsProvider.GameAnalytics]);
        var line = JsonDocument.Parse(File.ReadAllLines(_tmp.File("analytics.jsonl")).Last()).RootElement;
        Assert.Equal("custom", line.GetProperty("type").GetString());
        var p = line.GetProperty("properties");
        // GetInt32 throws when the value is a JSON string, so a 12 written as "12" fails here.
        Assert.Equal(12, p.GetProperty("Game_count").GetInt32());
        Assert.Equal(JsonValueKind.Number, p.GetProperty("Game_count").ValueKind);
        Assert.Equal("tower_rush", p.GetProperty("Ad_Name").GetString());
    }

    [Theory]
    [InlineData(new[] { "--kit-offline" }, new[] { "--kit-offline" })]
    [InlineData(new[] { "--kit-offline-between", "12", "20" }, new[] { "--kit-offline-between", "12", "20" })]
    public void TheCommandLinePassesTheOfflineSwitchesToTheKit(string[] args, string[] kitArgs) =>
        Assert.Equal(kitArgs, CommandLine.Parse(args).KitArgs);

    /// <summary>
    /// The rejected forms are a backwards window, a missing end, words for numbers, and an equals
    /// sign on either switch. KitSettings.ApplyArgs passes over a bad window, while the command
    /// line refuses it.
    /// </summary>
    [Theory]
    [InlineData("--kit-offline-between", "20", "12")]
    [InlineData("--kit-offline-between", "12")]
    [InlineData("--kit-offline-between", "soon", "later")]
    [InlineData("--kit-offline-between=12", "20")]
    [InlineData("--kit-offline=yes")]
    public void ABadOfflineSwitchIsAUsageError(params string[] args) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));
}
