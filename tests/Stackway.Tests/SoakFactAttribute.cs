using Xunit;

namespace Stackway.Tests;

/// <summary>
/// A long-running test: skipped by a plain `dotnet test`, run when STACKWAY_SOAK=1 is set (CI does,
/// in a step of its own, so the everyday suite stays quick).
/// </summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public const string Variable = "STACKWAY_SOAK";

    public SoakFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
            Skip = $"a soak test: set {Variable}=1 to run it";
    }
}
