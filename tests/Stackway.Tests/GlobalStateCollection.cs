namespace Stackway.Tests;

/// <summary>
/// Tests that run in the process's default game instance rather than one of their own: one at a time
/// among themselves, beside everything else (every other test class enters a fresh instance).
/// </summary>
[CollectionDefinition("Global state")]
public class GlobalStateCollection { }
