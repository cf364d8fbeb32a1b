namespace Stackway.Core;

/// <summary>The game's scenes by name: what the flow and the screens ask the scene loader for.</summary>
public static class SceneNames
{
    public const string Boot = "Boot";
    public const string Main = "main";
    public const string Gift = "OpenGiftScene";
    public const string Hotel = "Hotel";
    public const string MemoryCheck = "CheckMemLeaksEmptyScene";
}
