using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Fernclaw.Tests.Shared;

/// <summary>
/// A null sink of our own on the PulseAudio server in reach (the one <c>.ci/run</c> starts, or a
/// desktop's), so a test can make the game play into it without being heard and record exactly
/// what it played from the sink's monitor, never what anything else on the server plays.
/// </summary>
public sealed class NullSink : IDisposable
{
    public const int Rate = 44100;

    int module = -1;

    /// <summary>The sink's name, for <c>PULSE_SINK</c>; null when there is none.</summary>
    public string? Name { get; }

    /// <summary>Why there is no sink (no server, no pactl or parec), or null.</summary>
    public string? Missing { get; }

    public NullSink(string purpose)
    {
        if (!OperatingSystem.IsLinux()) { Missing = "sound recording needs PulseAudio on Linux"; return; }
        if (Run("pactl", "info") is not (0, _)) { Missing = "no PulseAudio server answers (bash .ci/run starts one; apt-get install pulseaudio pulseaudio-utils)"; return; }
        if (!OnPath("parec")) { Missing = "parec is not installed (apt-get install pulseaudio-utils)"; return; }
        var name = $"fernclaw_{purpose}_{Guid.NewGuid().ToString("N")[..8]}";
        var (code, output) = Run("pactl", "load-module", "module-null-sink", $"sink_name={name}", $"rate={Rate}", "channels=2",
            $"sink_properties=device.description={name}");
        if (code != 0 || !int.TryParse(output.Trim(), out module)) { Missing = $"pactl could not make a null sink: {output.Trim()}"; return; }
        Name = name;
    }

    /// <summary>Starts recording the sink's monitor: float samples, two channels, <see cref="Rate"/> per second.</summary>
    public Recording Record()
    {
        if (Name is null) throw new InvalidOperationException(Missing);
        var psi = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-d", Name + ".monitor", "--raw", "--format=float32le", $"--rate={Rate}", "--channels=2", "--latency-msec=10" })
            psi.ArgumentList.Add(a);
        return new Recording(Process.Start(psi)!);
    }

    public void Dispose()
    {
        if (module < 0) return;
        Run("pactl", "unload-module", module.ToString(System.Globalization.CultureInfo.InvariantCulture));
        module = -1;
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    static (int Code, string Output) Run(string tool, params string[] args)
    {
        if (!OnPath(tool)) return (-1, $"{tool} is not installed");
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) { p.Kill(); return (-1, $"{tool} did not answer"); }
        return (p.ExitCode, output.Result + errors.Result);
    }
}

/// <summary>A recording from a sink's monitor, running until <see cref="Stop"/>.</summary>
public sealed class Recording : IDisposable
{
    readonly Process parec;
    readonly MemoryStream data = new();
    readonly Task pump;

    /// <summary>When recording began (UTC), to place the game's sound log on the recording.</summary>
    public DateTime StartedUtc { get; }

    internal Recording(Process parec)
    {
        this.parec = parec;
        pump = Pump(parec.StandardOutput.BaseStream);
        // The stream is only set up once the first samples arrive; until then nothing is heard.
        var wait = Stopwatch.StartNew();
        while (Length == 0 && wait.Elapsed < TimeSpan.FromSeconds(5) && !parec.HasExited) Thread.Sleep(2);
        StartedUtc = DateTime.UtcNow;
    }

    long Length
    {
        get { lock (data) return data.Length; }
    }

    async Task Pump(Stream from)
    {
        var buffer = new byte[16384];
        int n;
        while ((n = await from.ReadAsync(buffer)) > 0)
            lock (data) data.Write(buffer, 0, n);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Stops recording (parec is asked to finish, so it hands over what it holds); the left and right channels.</summary>
    public (float[] Left, float[] Right) Stop()
    {
        if (!parec.HasExited)
        {
            kill(parec.Id, 2);
            if (!parec.WaitForExit(3000)) parec.Kill();
        }
        parec.WaitForExit();
        pump.Wait(5000);
        byte[] bytes;
        lock (data) bytes = data.ToArray();
        var all = MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, bytes.Length / 8 * 8));
        var left = new float[all.Length / 2];
        var right = new float[all.Length / 2];
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = all[2 * i];
            right[i] = all[2 * i + 1];
        }
        return (left, right);
    }

    /// <summary>Writes the two channels as a 32-bit float WAV file, to listen to.</summary>
    public static void WriteWav(string path, float[] left, float[] right)
    {
        using var w = new BinaryWriter(File.Create(path));
        int frames = Math.Min(left.Length, right.Length), bytes = frames * 8;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)3); w.Write((short)2); w.Write(NullSink.Rate); w.Write(NullSink.Rate * 8); w.Write((short)8); w.Write((short)32);
        w.Write("data"u8); w.Write(bytes);
        for (int i = 0; i < frames; i++) { w.Write(left[i]); w.Write(right[i]); }
    }

    public void Dispose()
    {
        if (!parec.HasExited) parec.Kill();
        parec.Dispose();
    }
}
