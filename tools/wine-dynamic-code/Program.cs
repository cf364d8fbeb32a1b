// The smallest program that dies the way the Windows build of the game did under Wine.
//
// A method called through reflection gets an emitted invoke stub (a DynamicMethod) from its second call
// on. The stub lives as long as the method's reflection data, which the runtime drops at a collection;
// the finalizer then frees the stub's code. Under Wine 8 with the runtime's W^X double mapping of code
// (on by default) that kills the process: "Fatal error. Internal CLR error. (0x80131506)" in
// DynamicResolver+DestroyScout.Finalize, exit code 2. It prints both lines and exits 0 on Linux, under
// Wine with DOTNET_EnableWriteXorExecute=0, and when built with -p:DynamicCodeSupport=false (the stub
// is then never emitted). DynamicMethods called through delegates are freed without harm.
//
//   dotnet publish tools/wine-dynamic-code -c Release -r win-x64 --self-contained -o /tmp/wdc
//   WINEDEBUG=-all wine /tmp/wdc/WineDynamicCode.exe
using System.Runtime.CompilerServices;

Console.WriteLine($"called through reflection: {CallThroughReflection()}");
for (int i = 0; i < 3; i++)
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
}
Console.WriteLine("the stub was freed; exiting");

// not inlined, so nothing on the caller's frame keeps the method's reflection data alive
[MethodImpl(MethodImplOptions.NoInlining)]
static int CallThroughReflection()
{
    var method = typeof(Target).GetMethod(nameof(Target.AddOne))!;
    int sum = 0;
    for (int i = 0; i < 3; i++) sum += (int)method.Invoke(null, [i])!;
    return sum;
}

static class Target
{
    public static int AddOne(int x) => x + 1;
}
