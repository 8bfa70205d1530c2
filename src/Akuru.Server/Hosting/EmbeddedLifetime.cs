using Microsoft.Extensions.Hosting;

namespace Akuru.Server.Hosting;

/// <summary>
/// The lifetime of a server inside the game. The usual console lifetime takes over Ctrl+C and SIGTERM to stop
/// only the server, which would leave the game running after it was told to quit; here the game keeps its
/// signals and stops the server itself.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
