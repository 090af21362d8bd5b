using Velmora.Engine.Desktop;

namespace Velmora.Desktop.Tests;

/// <summary>The C heap's thresholds are set where the program runs on glibc (the Linux builds).</summary>
public sealed class NativeHeapTests
{
    [Fact]
    public void The_thresholds_are_set_on_linux()
    {
        Assert.Equal(OperatingSystem.IsLinux(), NativeHeap.Settle());
    }
}
