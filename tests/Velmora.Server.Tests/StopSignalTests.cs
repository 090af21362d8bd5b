/*
 * Checks that stopping the host's application lifetime cancels the Stopping token an embedding
 * program watches, and that WaitForShutdownAsync then completes.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Velmora.Server.Tests;

public class StopSignalTests : TestServer
{
    [Fact]
    public async Task A_stop_of_the_hosts_lifetime_is_told_to_the_embedding_program()
    {
        Assert.False(Host.Stopping.IsCancellationRequested);
        var told = new TaskCompletionSource();
        using var registration = Host.Stopping.Register(() => told.TrySetResult());

        // What the host's lifetime does on SIGTERM or Ctrl+C.
        Host.Services.GetRequiredService<IHostApplicationLifetime>().StopApplication();

        // Waiting with a time limit turns a callback that never comes into a failure, not a hang.
        await told.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(Host.Stopping.IsCancellationRequested);
        await Host.WaitForShutdownAsync().WaitAsync(TimeSpan.FromSeconds(30));
    }
}
