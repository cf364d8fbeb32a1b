namespace Stackway.Tests;

/// <summary>Tests that touch class-level state (progress record, façades, shared generator, data folder) run one at a time.</summary>
[CollectionDefinition("Global state", DisableParallelization = true)]
public class GlobalStateCollection { }
