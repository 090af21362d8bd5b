using System.Diagnostics;
using Velmora.TestSupport;

namespace Velmora.SocketIO.Tests;

public sealed class NodeProcessTests
{
    [Fact]
    public void AMissingNodeIsReportedWithHowToInstallIt()
    {
        // The same start as the JavaScript tests make, with a program name no machine has in place of "node".
        var start = NodeProcess.StartInfo();
        start.FileName = "velmora-node-that-is-not-installed";
        var failure = Assert.Throws<InvalidOperationException>(() => NodeProcess.Start(start));
        Assert.Equal(NodeProcess.Missing, failure.Message);
        Assert.Contains("apt-get install nodejs npm", failure.Message);
    }
}
