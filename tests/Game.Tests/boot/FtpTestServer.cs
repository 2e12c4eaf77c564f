/*
 * Runs a Python FTP server as a child process for tests to talk to, and records the commands it
 * reports. The constructor launches the script and waits for the first stdout line that is not a
 * command; that line carries the port, so a constructed object is ready for use. Lines starting
 * with "CMD " arrive on a background thread and go into the concurrent Commands queue, which the
 * test reads. The owner must dispose the object, which kills the process.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vanguard.Game.Tests.Boot;

/// <summary>
/// Debian's python3-pyftpdlib serving a folder on 127.0.0.1 (the script ftp_server.py beside the
/// tests), started with Debian's own python3. It logs every command it gets; the test stops it by
/// its process id.
/// </summary>
public sealed class FtpTestServer : IDisposable
{
    public const string Python = "/usr/bin/python3";
    private readonly Process _process;
    public int Port { get; }
    public ConcurrentQueue<string> Commands { get; } = new();

    public FtpTestServer(string folder, string user, string password, int bytesPerSecond = 0)
    {
        Assert.True(File.Exists(Python), "Debian's python3 is missing at " + Python + " (apt-get install python3 python3-pyftpdlib)");
        var script = Path.Combine(AppContext.BaseDirectory, "boot", "ftp_server.py");
        Assert.True(File.Exists(script), "the FTP server script is missing at " + script);
        var psi = new ProcessStartInfo(Python) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { script, folder, user, password, bytesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        // Stderr is read and dropped because a redirected pipe that nobody drains can fill up and
        // block the child.
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        var first = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _process.OutputDataReceived += (_, e) =>
        {
            // Null data means stdout has closed, so a script that exits early ends the wait at
            // once instead of after 15 seconds.
            if (e.Data is not { } d) { first.TrySetResult(null); return; }
            if (d.StartsWith("CMD ", StringComparison.Ordinal)) Commands.Enqueue(d[4..].TrimEnd());
            else first.TrySetResult(d);
        };
        _process.BeginOutputReadLine();
        if (!first.Task.Wait(TimeSpan.FromSeconds(15)) || first.Task.Result is not { } line)
        {
            Stop();
            throw new InvalidOperationException("the test FTP server did not start (is python3-pyftpdlib installed?)");
        }
        if (line.StartsWith("MISSING", StringComparison.Ordinal))
        {
            Stop();
            Assert.Fail("The FTP tests need Debian's python3-pyftpdlib: " + line);
        }
        // A line such as "PORT 2121" gives 2121.
        Port = int.Parse(line["PORT ".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    public string Address => "127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Kills the server by its process id and waits for it to go.</summary>
    public void Stop()
    {
        try
        {
            // An exited process is not killed again, so Stop may run before Dispose calls it once
            // more.
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Stop();
        _process.Dispose();
    }
}
