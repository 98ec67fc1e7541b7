using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Albedo.Game.Tests.Cloud;

/// <summary>
/// A real WebDAV server for the tests: rclone serving a temporary folder on a free loopback port, with a user
/// and a password, behind a small loopback proxy that can hold its answers back (a slow or hanging server).
/// The server can be stopped and started again on the same port mid-test, and an object can be put straight
/// into its folder (a damaged one, or one written by another computer).
/// </summary>
public sealed class WebDavServer : IDisposable
{
    public const string User = "ludmila7";
    public const string Password = "app-pass-7Qx";

    private readonly TcpListener _proxy;
    private readonly CancellationTokenSource _stop = new();
    private Process? _rclone;
    private readonly int _serverPort;
    private volatile TaskCompletionSource _released = Released();

    public WebDavServer()
    {
        Folder = Directory.CreateTempSubdirectory("albedo-webdav-").FullName;
        _serverPort = FreePort();
        _proxy = new TcpListener(IPAddress.Loopback, 0);
        _proxy.Start();
        Port = ((IPEndPoint)_proxy.LocalEndpoint).Port;
        _ = AcceptLoop();
        Start();
    }

    /// <summary>The folder the server serves.</summary>
    public string Folder { get; }

    /// <summary>The port of the proxy, the address the game is given.</summary>
    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/";

    public bool Running => _rclone is { HasExited: false };

    public GameNetworking.CloudAccount Account(string? password = null, string? url = null) => new(url ?? Url, User, password ?? Password);

    public void Start()
    {
        if (Running)
            return;
        var info = new ProcessStartInfo("rclone", ["serve", "webdav", Folder, "--addr", $"127.0.0.1:{_serverPort}", "--user", User, "--pass", Password])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        _rclone = Process.Start(info) ?? throw new InvalidOperationException("rclone did not start");
        _rclone.ErrorDataReceived += static (_, _) => { };
        _rclone.BeginErrorReadLine();
        _rclone.BeginOutputReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, _serverPort);
                return;
            }
            catch (SocketException)
            {
                if (_rclone.HasExited)
                    throw new InvalidOperationException("rclone serve webdav exited at once");
                Thread.Sleep(20);
            }
        }
        throw new TimeoutException("rclone serve webdav did not listen within 15 s");
    }

    /// <summary>Stops the server; the proxy stays and refuses what comes (the connection is closed).</summary>
    public void Stop()
    {
        if (_rclone is not { } process)
            return;
        try
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
        _rclone = null;
    }

    /// <summary>Holds every answer back from now on until <see cref="Release"/>.</summary>
    public void Hold() => _released = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release() => _released.TrySetResult();

    private static TaskCompletionSource Released()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        done.SetResult();
        return done;
    }

    /// <summary>The object of a user on the server, or null.</summary>
    public byte[]? Object(string userId) =>
        File.Exists(ObjectPath(userId)) ? File.ReadAllBytes(ObjectPath(userId)) : null;

    public string ObjectPath(string userId) => Path.Combine(Folder, userId, "save.dat");

    /// <summary>Puts an object on the server as another computer would.</summary>
    public void Put(string userId, byte[] bytes)
    {
        Directory.CreateDirectory(Path.Combine(Folder, userId));
        File.WriteAllBytes(ObjectPath(userId), bytes);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _proxy.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        using (var upstream = new TcpClient())
        {
            try
            {
                await upstream.ConnectAsync(IPAddress.Loopback, _serverPort, _stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            var a = client.GetStream();
            var b = upstream.GetStream();
            var up = Pump(a, b, hold: false);
            var down = Pump(b, a, hold: true);
            await Task.WhenAny(up, down);
        }
    }

    private async Task Pump(Stream from, Stream to, bool hold)
    {
        var buffer = new byte[16384];
        try
        {
            int read;
            while ((read = await from.ReadAsync(buffer, _stop.Token)) > 0)
            {
                if (hold)
                    await _released.Task.WaitAsync(_stop.Token);
                await to.WriteAsync(buffer.AsMemory(0, read), _stop.Token);
            }
        }
        catch (Exception)
        {
        }
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        Release();
        _stop.Cancel();
        _proxy.Stop();
        Stop();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
