using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Runtime.InteropServices;
using QuillonDrift.Engine;

namespace QuillonDrift.Game.Tests;

/// <summary>
/// A virtual X screen of a given size of its own (an Xvfb), and what a player's desktop does to
/// a window on it: find it, size it, press keys and click into it, minimise and restore it, and
/// read the window's own pixels as the X server holds them (xwd), not the game's picture of itself.
/// </summary>
public sealed class XScreen : IDisposable
{
    private readonly Process server;

    public string Display { get; }
    public int Width { get; }
    public int Height { get; }

    private XScreen(Process server, string display, int width, int height)
    {
        this.server = server;
        Display = display;
        Width = width;
        Height = height;
    }

    /// <summary>What the window tests need from the system, or null when it is all there.</summary>
    public static string? Missing()
    {
        foreach (var tool in new[] { "Xvfb", "xdotool", "xwd" })
            if (!OnPath(tool)) return $"{tool} is not installed (.ci/run installs it)";
        return null;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>Starts a screen of <paramref name="width"/> x <paramref name="height"/> on a free display number.</summary>
    public static XScreen Start(int width, int height)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server picks a free number and writes it to standard output once it listens.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { } number || !int.TryParse(number, out _))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return new XScreen(p, ":" + number.Trim(), width, height);
    }

    public void Dispose()
    {
        try { server.Kill(); server.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    /// <summary>The environment a program needs to open its windows on this screen.</summary>
    public Dictionary<string, string> Env(params (string key, string value)[] more)
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = Display };
        foreach (var (k, v) in more) env[k] = v;
        return env;
    }

    /// <summary>Runs a tool against this screen; its standard output, or null when it failed.</summary>
    public string? Tool(string tool, params string[] args) => ToolBytes(tool, args) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;

    private byte[]? ToolBytes(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = Display;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        using var ms = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(ms);
        var err = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            return null;
        }
        copy.Wait();
        err.Wait();
        return p.ExitCode == 0 ? ms.ToArray() : null;
    }

    public string? Xdo(params string[] args) => Tool("xdotool", args);

    /// <summary>The window of process <paramref name="pid"/> named <paramref name="title"/>, waited for up to <paramref name="seconds"/>.</summary>
    public string? FindWindow(int pid, string title, double seconds, Func<bool> gone)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until && !gone())
        {
            if (Xdo("search", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", title)?.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() is { } w)
                return w;
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>The window's position and size on the screen.</summary>
    public (int X, int Y, int W, int H)? Geometry(string window)
    {
        var shell = Xdo("getwindowgeometry", "--shell", window);
        if (shell is null) return null;
        int? F(string name) => shell.Split('\n').FirstOrDefault(l => l.StartsWith(name + "=", StringComparison.Ordinal)) is { } l
            ? int.Parse(l[(name.Length + 1)..], CultureInfo.InvariantCulture) : null;
        return F("X") is int x && F("Y") is int y && F("WIDTH") is int w && F("HEIGHT") is int h ? (x, y, w, h) : null;
    }

    /// <summary>Waits until the window's geometry has held still for half a second; the geometry then.</summary>
    public (int X, int Y, int W, int H)? SettledGeometry(string window, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        var last = Geometry(window);
        var since = DateTime.UtcNow;
        while (DateTime.UtcNow < until)
        {
            Thread.Sleep(100);
            var g = Geometry(window);
            if (g != last) { last = g; since = DateTime.UtcNow; }
            else if (g is not null && DateTime.UtcNow - since >= TimeSpan.FromSeconds(0.5)) return g;
        }
        return last;
    }

    /// <summary>A key tapped into the window (it gets the keyboard focus first: there is no window manager to give it).</summary>
    public void Key(string window, string key)
    {
        Xdo("windowfocus", window);
        Xdo("key", key);
    }

    /// <summary>A quick click at a point of the window (window pixels).</summary>
    public void Click(string window, int x, int y)
    {
        Xdo("windowraise", window);
        Xdo("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Xdo("click", "1");
    }

    /// <summary>The window's pixels as the X server holds them (only what lies on the screen), or null.</summary>
    public RgbaImage? Capture(string window)
    {
        var xwd = ToolBytes("xwd", "-id", window, "-silent");
        return xwd is null ? null : ReadXwd(xwd);
    }

    /// <summary>An X window dump (ZPixmap, 24 or 32 bits a pixel) as an image.</summary>
    public static RgbaImage ReadXwd(byte[] d)
    {
        uint U(int i) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(i * 4));
        int headerSize = (int)U(0), width = (int)U(4), height = (int)U(5), byteOrder = (int)U(7);
        int bpp = (int)U(11), stride = (int)U(12), colours = (int)U(19);
        uint rm = U(14), gm = U(15), bm = U(16);
        if (U(2) != 2 || (bpp != 32 && bpp != 24)) throw new InvalidDataException($"xwd: format {U(2)}, {bpp} bits a pixel");
        int data = headerSize + colours * 12;
        var img = new RgbaImage(width, height);
        int bytes = bpp / 8;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int o = data + y * stride + x * bytes;
                uint px = 0;
                for (int k = 0; k < bytes; k++)
                    px |= (uint)d[o + k] << (byteOrder == 0 ? 8 * k : 8 * (bytes - 1 - k));
                int i = (y * width + x) * 4;
                img.Pixels[i] = Channel(px, rm);
                img.Pixels[i + 1] = Channel(px, gm);
                img.Pixels[i + 2] = Channel(px, bm);
                img.Pixels[i + 3] = 255;
            }
        return img;
    }

    private static byte Channel(uint px, uint mask)
    {
        if (mask == 0) return 0;
        int shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        uint max = mask >> shift;
        return (byte)(((px & mask) >> shift) * 255 / max);
    }

    // ---------- minimising, as a window manager does it ----------
    // There is no window manager on the test's screen: the test does what one does when the
    // player minimises (ICCCM: the window is unmapped and its WM_STATE set to iconic) and
    // restores (normal state, mapped again).

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format, int mode, long[] data, int elements);
    [DllImport("libX11.so.6")] private static extern int XMapWindow(IntPtr display, nuint window);
    [DllImport("libX11.so.6")] private static extern int XUnmapWindow(IntPtr display, nuint window);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);

    public void Minimise(string window, bool minimised)
    {
        var d = XOpenDisplay(Display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open {Display}");
        try
        {
            nuint w = nuint.Parse(window, CultureInfo.InvariantCulture);
            var state = XInternAtom(d, "WM_STATE", false);
            // IconicState 3, NormalState 1; no icon window.
            XChangeProperty(d, w, state, state, 32, 0, new long[] { minimised ? 3 : 1, 0 }, 2);
            if (minimised) XUnmapWindow(d, w); else XMapWindow(d, w);
            XSync(d, false);
        }
        finally { XCloseDisplay(d); }
    }
}

/// <summary>Reads the PNG files the game writes (8 bits a channel, grey, RGB or RGBA, not interlaced).</summary>
public static class PngFile
{
    public static RgbaImage Read(string path)
    {
        var d = File.ReadAllBytes(path);
        int width = 0, height = 0, type = 0;
        using var idat = new MemoryStream();
        for (int o = 8; o + 8 <= d.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(o));
            var kind = System.Text.Encoding.ASCII.GetString(d, o + 4, 4);
            if (kind == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(o + 8));
                height = BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(o + 12));
                if (d[o + 16] != 8 || d[o + 20] != 0) throw new InvalidDataException("png: only 8-bit, not interlaced");
                type = d[o + 17];
            }
            else if (kind == "IDAT") idat.Write(d, o + 8, len);
            else if (kind == "IEND") break;
            o += 12 + len;
        }
        int channels = type switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"png: colour type {type}") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var prev = new byte[stride];
        var cur = new byte[stride];
        var img = new RgbaImage(width, height);
        for (int y = 0; y < height; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int add = f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"png: filter {f}"),
                };
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4, s = x * channels;
                byte r = cur[s], g = channels >= 3 ? cur[s + 1] : r, bl = channels >= 3 ? cur[s + 2] : r;
                img.Pixels[i] = r; img.Pixels[i + 1] = g; img.Pixels[i + 2] = bl;
                img.Pixels[i + 3] = channels == 4 ? cur[s + 3] : channels == 2 ? cur[s + 1] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return img;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
