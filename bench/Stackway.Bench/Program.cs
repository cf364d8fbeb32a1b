using BenchmarkDotNet.Running;

namespace Stackway.Bench;

public static class Program
{
    /// <summary>
    /// <c>dotnet run -c Release --project bench/Stackway.Bench -- --filter '*'</c> for the BenchmarkDotNet suite;
    /// <c>-- draw-level [options]</c> for the frame time of a level-sized scene in the real window;
    /// <c>-- image-diff A.png B.png</c> to compare two of its screenshots;
    /// <c>-- render-ratio [options]</c> for the game's window frame against plain Raylib drawing the same picture;
    /// <c>-- wall-drop [options]</c> for the frames after a wall knocks most of a tall tower off (<c>--against</c> another build beside it).
    /// <c>-- level-memory [options]</c> for what the renderer and the heap hold over a hundred levels.
    /// <c>-- sound-mix [options]</c> for the loudness and true peak of the menu and a played level, through the mixer.
    /// <c>-- music-check [options]</c> for the music as heard: its longest repeat over five minutes, its brightness, its memory.
    /// <c>-- level-check [options]</c> for the winnability check over a range of levels (by default 0 to 1,000,000).
    /// <c>-- ui-alloc [options]</c> for what the interface allocates a frame while the bot plays.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "draw-level") return DrawLevel.Run(args[1..]);
        if (args.Length > 0 && args[0] == "image-diff") return ImageDiff.Run(args[1..]);
        if (args.Length > 0 && args[0] == "render-ratio") return RenderRatio.Run(args[1..]);
        if (args.Length > 0 && args[0] == "wall-drop") return WallDrop.Run(args[1..]);
        if (args.Length > 0 && args[0] == "level-memory") return LevelMemory.Run(args[1..]);
        if (args.Length > 0 && args[0] == "sound-mix") return SoundMix.Run(args[1..]);
        if (args.Length > 0 && args[0] == "music-check") return MusicCheck.Run(args[1..]);
        if (args.Length > 0 && args[0] == "level-check") return LevelCheckSweep.Run(args[1..]);
        if (args.Length > 0 && args[0] == "ui-alloc") return UiAlloc.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
