/*
 * Exercises PoolManager: filling pools from entries, lending and taking back objects, and
 * reporting ids it can't serve. Load builds a one-object scene holding the manager, and the tests
 * then call it by pool id and look at its counters, its child objects and the log kept by
 * FlowFixture. The templates create plain named objects, so a name tells which template an object
 * came from and its place in the initial stock.
 */
using Stackway.Core;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;

namespace Stackway.Tests.Game.Core.Flow;

public sealed class PoolManagerTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly FlowFixture _f = new();
    private readonly Template _fx = new("Fx", () => new GameObject("Fx"));
    private readonly Template _other = new("Other", () => new GameObject("Other"));
    private PoolManager _pools;

    public void Dispose() => _f.Dispose();

    private void Load(params PoolObject[] entries)
    {
        SceneManager.Register("pools", _ =>
        {
            // The entries are assigned after AddComponent returns, so the manager has to build its
            // pools later than that, yet before LoadSceneImmediate returns, because the tests use
            // them at once.
            _pools = new GameObject("Pools").AddComponent<PoolManager>();
            _pools.m_PoolObjects = entries.ToList();
        });
        SceneManager.LoadSceneImmediate("pools");
    }

    [Fact]
    public void LendsLastCreatedFirstAndGrowsToTheMostLentAtOnce()
    {
        Load(new PoolObject { id = "Hit", prefab = _fx, count = 3 });
        var pool = _pools.GetPool("Hit");
        Assert.Equal(3, pool.FreeCount);
        Assert.All(_pools.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));

        // A count of 3 stocks Fx0, Fx1 and Fx2, lent from the top of the stack down. The fourth
        // request finds it empty and gets a new object with the bare name Fx and no parent.
        var lent = Enumerable.Range(0, 4).Select(_ => _pools.GetInstance("Hit")).ToList();

        Assert.Equal(new[] { "Fx2", "Fx1", "Fx0", "Fx" }, lent.Select(g => g.Name));
        Assert.All(lent, g => Assert.True(g.ActiveSelf));
        Assert.Null(lent[3].Transform.Parent);
        Assert.Equal(4, pool.BusyCount);

        foreach (var g in lent) _pools.FreeInstance("Hit", g);
        Assert.Equal((4, 0), (pool.FreeCount, pool.BusyCount));
        // Returning puts an object under the manager, the fourth one included, so the pool has
        // grown from 3 to 4.
        Assert.All(lent, g => Assert.Same(_pools.Transform, g.Transform.Parent));
        Assert.All(lent, g => Assert.False(g.ActiveSelf));

        // the last returned is lent first, and nothing new is made
        var again = Enumerable.Range(0, 4).Select(_ => _pools.GetInstance("Hit")).ToList();
        Assert.Equal(Enumerable.Reverse(lent), again);
    }

    [Fact]
    public void ReturningAnObjectTwiceKeepsItOnceInTheFreeStack()
    {
        Load(new PoolObject { id = "Smoke", prefab = _fx, count = 1 });
        var pool = _pools.GetPool("Smoke");
        var g = _pools.GetInstance("Smoke");

        _pools.FreeInstance("Smoke", g);
        // If the second return pushed g again, the next two requests would hand the same object to
        // two borrowers.
        _pools.FreeInstance("Smoke", g);

        Assert.Equal((1, 0), (pool.FreeCount, pool.BusyCount));
        Assert.Same(g, _pools.GetInstance("Smoke"));
        Assert.NotSame(g, _pools.GetInstance("Smoke"));
    }

    [Fact]
    public void ASecondEntryWithTheSameNameIsRefusedAndTheFirstPoolStays()
    {
        Load(new PoolObject { id = "Hit", prefab = _fx, count = 2 },
             new PoolObject { id = "Hit", prefab = _other, count = 5 });

        Assert.Contains(new LogEntry(LogLevel.Error, "A pool already exists for the object Hit"), _f.Logged);
        Assert.Equal(2, _pools.GetPool("Hit").FreeCount);
        // The top of a stock of two is Fx1, which shows that both the count and the template of
        // the first entry are in use.
        Assert.Equal("Fx1", _pools.GetInstance("Hit").Name);
        // Still 2 with Fx1 out on loan: a stocked object stays under the manager when lent, and no
        // Other objects were added there.
        Assert.Equal(2, _pools.Transform.ChildCount);
    }

    [Fact]
    public void MissingPoolsAndTemplatesAreReportedAndLendNothing()
    {
        Load(new PoolObject { id = "CoinTxt", prefab = null, count = 3 });
        var stray = new GameObject("stray");

        Assert.Null(_pools.GetInstance("Nope"));
        _pools.FreeInstance("Nope", stray);
        Assert.Null(_pools.GetInstance("CoinTxt"));

        Assert.True(_pools.PoolExists("CoinTxt"));
        Assert.True(stray.ActiveSelf);
        // The warning comes first because it is logged while the pools are filled. Asking the
        // empty CoinTxt pool for an object gives null and adds no entry.
        Assert.Equal(new[]
        {
            new LogEntry(LogLevel.Warning, "There is no prefab for the pool CoinTxt"),
            new LogEntry(LogLevel.Error, "There is no pool for the object Nope ! can't return any object"),
            new LogEntry(LogLevel.Error, "There is no pool for the object Nope ! can't free this object"),
        }, _f.Logged.Where(e => e.Level != LogLevel.Info));
    }
}
