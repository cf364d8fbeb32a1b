using System.Reflection;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Hotel;
using Stackway.Level;
using Stackway.Scenes;
using Stackway.Tests.Engine.Storage;
using Stackway.UI;

namespace Stackway.Tests.Game.Scenes;

/// <summary>
/// The scene builders hand each component the collaborators it works with. A component left without one
/// does nothing where it should act (a button that loads no scene, a coin that pays nobody), so every
/// collaborator slot of every live component must be filled, and with the one live object of its kind.
/// </summary>
public class CompositionTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly TempFolder _tmp = new();
    private readonly HeadlessHost _host = new();

    private static readonly Type[] Collaborators =
    {
        typeof(GameManager), typeof(SceneLoader), typeof(Progress), typeof(IHotelDoor), typeof(HotelPeopleSaver),
        typeof(ISkinShop), typeof(LevelManager), typeof(RunState), typeof(IFlowServices), typeof(IPlayedLevel),
    };

    public CompositionTests() => Runtime.RethrowExceptions = true;

    private void Boot(params string[] config)
    {
        var o = new Options { DataDir = _tmp.Path, Headless = true };
        o.Config.Add("LegacyABTestsConfig.Hotel=true");
        o.Config.AddRange(config);
        GameApp.Boot(o);
        Assert.True(_host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && GameBehaviour.Instance?.Run.theBall != null
            && SceneLoader.Instance is { IsLoading: false }, 60 * 10));
    }

    public void Dispose() => BootedGameTeardown.Run(_host, _tmp);

    /// <summary>Every collaborator slot of the live game components: the owner and slot, and what it holds.</summary>
    private static List<(string Slot, object Value)> Slots()
    {
        var slots = new List<(string, object)>();
        foreach (var c in Runtime.FindObjectsOfType<Component>(includeInactive: true))
        {
            var t = c.GetType();
            if (t.Assembly != typeof(GameManager).Assembly || c.IsDestroyed) continue;
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (Collaborators.Contains(f.FieldType)) slots.Add(($"{t.Name}.{f.Name}", f.GetValue(c)));
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (Collaborators.Contains(p.PropertyType) && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                    slots.Add(($"{t.Name}.{p.Name}", p.GetValue(c)));
        }
        return slots;
    }

    private static void AssertAllHanded(int atLeast)
    {
        var slots = Slots();
        Assert.True(slots.Count >= atLeast, $"only {slots.Count} slots found");
        Assert.Empty(slots.Where(s => s.Value == null).Select(s => s.Slot));
        var live = new object[]
        {
            GameManager.Instance, SceneLoader.Instance, Progress.Current, HotelPeopleSaver.Instance, LevelManager.Instance,
            GameBehaviour.Instance?.Run, Stackway.Shop.ShopView.instance,
        }.Where(o => o != null).ToList();
        // a slot of a kind that is live holds that very object
        foreach (var (slot, value) in slots)
        {
            var same = live.FirstOrDefault(o => o.GetType() == value.GetType());
            if (same != null) Assert.True(ReferenceEquals(same, value), $"{slot} holds another {value.GetType().Name} than the live one");
        }
    }

    [Theory]
    // the reward screen, or the success and failure views in its place
    [InlineData(true)]
    [InlineData(false)]
    public void The_level_scene_hands_every_component_the_live_flow_loader_progress_store_shop_decor_and_run(bool rewardScreen)
    {
        Boot("AutoUnlockConfig.active=" + (rewardScreen ? "true" : "false"));
        AssertAllHanded(atLeast: 30);
        // and the run's outcomes reach the flow: a win told to the run is the flow's win
        GameBehaviour.Instance.Run.Win("stairs");
        Assert.True(GameManager.Instance.LastWon);
        Assert.Equal("stairs", GameManager.Instance.LastCause);
    }

    [Theory]
    [InlineData(GameScenes.Hotel, 8)]
    [InlineData(GameScenes.Gift, 3)]
    public void The_hotel_and_gift_scenes_hand_theirs_too(string scene, int atLeast)
    {
        Boot();
        SceneLoader.Instance.LoadScene(scene, false);
        Assert.True(_host.StepUntil(() => SceneManager.ActiveScene?.Name == scene && SceneLoader.Instance is { IsLoading: false }, 60 * 5));
        AssertAllHanded(atLeast);
    }
}
