using System.Runtime.InteropServices;
using Stackway.Engine.Diagnostics;

namespace Stackway.Tests.Engine.Diagnostics;

public class NativeHeapTests
{
    // the call must reach the C library here, after the heap has freed a good deal, and again after that
    [Fact]
    public void OnLinuxTheTrimReachesTheCLibrary()
    {
        var blocks = Enumerable.Range(0, 2000).Select(_ => Marshal.AllocHGlobal(4096)).ToList();
        foreach (var b in blocks) Marshal.FreeHGlobal(b);
        Assert.Equal(OperatingSystem.IsLinux(), NativeHeap.Trim());
        Assert.Equal(OperatingSystem.IsLinux(), NativeHeap.Trim());
    }
}
