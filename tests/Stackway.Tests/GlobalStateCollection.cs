namespace Stackway.Tests;

/// <summary>Tests that touch class-level state (the runtime, the progress record, stores) run one at a time.</summary>
[CollectionDefinition("Global state", DisableParallelization = true)]
public class GlobalStateCollection { }
