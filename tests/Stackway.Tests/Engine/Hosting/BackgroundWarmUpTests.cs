using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;

namespace Stackway.Tests.Engine.Hosting;

public class BackgroundWarmUpTests
{
    // open generics, abstract members and native entry points are in both: none may stop the warm-up
    [Theory]
    [InlineData(typeof(Runtime))]
    [InlineData(typeof(Stackway.GameApp))]
    public void EveryAssemblyTheWindowWarmsCompilesWithoutThrowing(Type inAssembly)
    {
        int compiled = BackgroundWarmUp.Compile(inAssembly.Assembly);
        Assert.True(compiled > 500, $"only {compiled} methods compiled");
    }
}
