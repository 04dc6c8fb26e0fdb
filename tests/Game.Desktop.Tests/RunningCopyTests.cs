using System.Net.Sockets;
using Hearth;
using Vorn.Desktop;

namespace Game.Desktop.Tests;

/// <summary>The running window and a second start finding it, over a real socket in a real data folder.</summary>
public sealed class RunningCopyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorn-rc-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly PlatformLog _log = new() { WriteToConsole = false, Memory = new() };

    public RunningCopyTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_start_is_answered_by_the_running_copy_while_it_runs(bool windowComesForward)
    {
        int asked = 0;
        using (var running = RunningCopy.Listen(_dir, () => { Interlocked.Increment(ref asked); return windowComesForward; }, _log))
        {
            Assert.NotNull(running);
            // A window that did not come forward leaves the second start to go on (and meet the save's lock).
            Assert.Equal(windowComesForward, RunningCopy.AskToRaise(_dir));
            Assert.Equal(windowComesForward, RunningCopy.AskToRaise(_dir));
            Assert.Equal(2, asked);
        }
        Assert.False(File.Exists(Path.Combine(_dir, RunningCopy.SocketName)), "the socket outlived the game");
        Assert.False(RunningCopy.AskToRaise(_dir));
    }

    [Fact]
    public void A_socket_left_by_a_killed_copy_is_passed_over_and_replaced()
    {
        var path = Path.Combine(_dir, RunningCopy.SocketName);
        // A socket closed by a process that was killed: its file stays (.NET removes the file it bound, so the socket
        // is bound under another name and moved into place).
        using (var killed = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            killed.Bind(new UnixDomainSocketEndPoint(path + ".bound"));
            killed.Listen(1);
            File.Move(path + ".bound", path);
        }
        Assert.True(File.Exists(path));
        Assert.False(RunningCopy.AskToRaise(_dir));

        using var running = RunningCopy.Listen(_dir, () => true, _log);
        Assert.True(RunningCopy.AskToRaise(_dir));
    }

    [Fact]
    public void A_data_folder_too_deep_for_a_socket_runs_without_one()
    {
        var deep = Path.Combine(_dir, new string('d', 120));
        Directory.CreateDirectory(deep);
        Assert.Null(RunningCopy.SocketPath(deep));
        Assert.Null(RunningCopy.Listen(deep, () => true, _log));
        Assert.False(RunningCopy.AskToRaise(deep));
    }
}
