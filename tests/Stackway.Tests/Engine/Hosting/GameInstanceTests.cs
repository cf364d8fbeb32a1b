/*
 * Proves that the singletons, events, progress and data folder used here through static members
 * belong to the current GameInstance. Run makes an instance current for one delegate, Enter until
 * its scope is disposed, and the choice follows the execution context into tasks, threads and code
 * after an await. GameLocal keeps one value per instance, made by its factory when first read.
 * Outside any entered instance the default one is current.
 */
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;

namespace Stackway.Tests.Engine.Hosting;

public class GameInstanceTests
{
    private sealed class Registry : SingletonMB<Registry> { }

    [Fact]
    public void Two_games_side_by_side_keep_their_own_objects_singletons_events_and_progress()
    {
        var a = new GameInstance("a");
        var b = new GameInstance("b");
        int winsInA = 0;
        Registry inA = null;

        a.Run(() =>
        {
            new HeadlessHost();
            inA = new GameObject("registry").AddComponent<Registry>();
            GameData.data = new GameData { level = 12 };
            GameManager.EventOnWin += () => winsInA++;
        });
        b.Run(() =>
        {
            new HeadlessHost();
            Assert.Equal(0, Runtime.LiveObjectCount);
            // b has looked and found none; a's registry must not be its answer, nor block its own
            Assert.Null(Registry.Instance);
            Assert.Equal(0, GameData.data.level);
            Assert.Null(GameManager.EventOnWinSlot.Value);
            // Does nothing when b has no handler; had a's handler leaked in, winsInA would end at
            // 2.
            GameManager.EventOnWinSlot.Value?.Invoke();
            var own = new GameObject("registry").AddComponent<Registry>();
            Assert.Same(own, Registry.Instance);
            GameData.data.level = 3;
        });

        // Going back into a shows that its state outlived the first Run and that nothing b did
        // reached it.
        a.Run(() =>
        {
            Assert.Equal(1, Runtime.LiveObjectCount);
            Assert.Same(inA, Registry.Instance);
            Assert.Equal(12, GameData.data.level);
            GameManager.EventOnWinSlot.Value?.Invoke();
        });
        Assert.Equal(1, winsInA);
    }

    [Fact]
    public async Task Work_started_inside_a_game_sees_that_game_on_other_threads_and_after_awaits()
    {
        var game = new GameInstance();
        using (game.Enter())
        {
            GameData.data = new GameData { level = 41 };
            var onPool = await Task.Run(() => (GameInstance.Current, GameData.data.level));
            Assert.Same(game, onPool.Current);
            Assert.Equal(41, onPool.level);

            GameInstance onThread = null;
            // A new thread takes over the execution context of the thread that starts it, and the
            // instance with it.
            var t = new Thread(() => onThread = GameInstance.Current);
            t.Start();
            t.Join();
            Assert.Same(game, onThread);

            await Task.Yield();
            Assert.Same(game, GameInstance.Current);
        }
        // leaving the scope hands the flow back to the instance it had
        Assert.NotSame(game, GameInstance.Current);
    }

    [Fact]
    public async Task Work_started_outside_every_game_lands_on_the_default_one()
    {
        // SuppressFlow keeps the task from inheriting the entered game, which it would otherwise
        // see. The await stays outside both scopes because the flow must be restored on the thread
        // that suppressed it.
        Task<GameInstance> seen;
        using (new GameInstance().Enter())
        using (ExecutionContext.SuppressFlow())
            seen = Task.Run(() => GameInstance.Current);
        Assert.Same(GameInstance.Default, await seen);
    }

    [Fact]
    public void Many_threads_asking_a_new_instance_for_one_slot_at_once_share_one_value()
    {
        int made = 0;
        // The sleep holds the factory open for a moment, so threads that were not made to wait
        // would run it again and raise made above 1.
        var slot = new GameLocal<List<int>>(() => { Interlocked.Increment(ref made); Thread.Sleep(1); return new List<int>(); });
        var game = new GameInstance();
        var seen = new List<int>[32];
        using (game.Enter())
            Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => seen[i] = slot.Value);
        Assert.Equal(1, made);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    [Fact]
    public void Slots_declared_after_an_instance_filled_its_cells_still_keep_apart_per_instance()
    {
        var a = new GameInstance();
        var b = new GameInstance();
        var early = new GameLocal<int>(() => 7);
        a.Run(() => early.Value = 1);
        // well past the cells the instances were made with
        var late = Enumerable.Range(0, 300).Select(i => new GameLocal<int>(() => -i)).ToArray();
        a.Run(() => { foreach (var s in late) s.Value = 100; });
        // Only the last slot is set in b, so its read of late[^2], index 298, has to run the
        // factory and give -298 rather than a's 100.
        b.Run(() => late[^1].Value = 5);

        a.Run(() =>
        {
            Assert.Equal(1, early.Value);
            Assert.All(late, s => Assert.Equal(100, s.Value));
        });
        b.Run(() =>
        {
            Assert.Equal(7, early.Value);
            Assert.Equal(-298, late[^2].Value);
            Assert.Equal(5, late[^1].Value);
        });
    }

    [Fact]
    public void A_new_instance_starts_in_the_default_instances_data_folder_and_may_move_on()
    {
        // Read through Run so that the answer is the default instance's, whatever is current in
        // the test.
        string shared = GameInstance.Default.Run(() => DataFolder.Current);
        var game = new GameInstance();
        using (game.Enter())
        {
            Assert.Equal(shared, DataFolder.Current);
            DataFolder.Current = Path.Combine(Path.GetTempPath(), "elsewhere");
            Assert.Equal(Path.GetFullPath(Path.Combine(Path.GetTempPath(), "elsewhere")), DataFolder.Current);
        }
        // The move made inside game must not show in the default instance.
        Assert.Equal(shared, GameInstance.Default.Run(() => DataFolder.Current));
    }
}
