using System.Globalization;
using System.Text;

namespace Fernclaw.Engine;

/// <summary>
/// Appends log lines to <c>fernclaw.log</c> in the data folder, each with its UTC time and
/// level. When the file passes <see cref="MaxBytes"/> it becomes <c>fernclaw.log.1</c> (the
/// previous one is dropped) and a new file starts, so the log never grows without bound.
/// Every line is flushed: after a crash the last lines are there.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "fernclaw.log";
    public const long DefaultMaxBytes = 1024 * 1024;

    readonly object gate = new();
    readonly IClock clock;
    FileStream? stream;
    StreamWriter? writer;
    bool broken;

    public FileLogSink(string path, IClock? clock = null, long maxBytes = DefaultMaxBytes)
    {
        FilePath = Path.GetFullPath(path);
        this.clock = clock ?? SystemClock.Instance;
        MaxBytes = maxBytes;
    }

    /// <summary>The log in <paramref name="dataFolder"/>, creating the folder if needed.</summary>
    public static FileLogSink InDataFolder(string dataFolder, IClock? clock = null)
    {
        DataFolder.Ensure(dataFolder);
        return new FileLogSink(Path.Combine(dataFolder, FileName), clock);
    }

    public string FilePath { get; }
    public long MaxBytes { get; }
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var line = Format(clock.UtcNow, level, message);
        lock (gate)
        {
            if (broken) return;
            try
            {
                if (writer is null) OpenFile();
                if (stream!.Length > 0 && stream.Length + Encoding.UTF8.GetByteCount(line) > MaxBytes)
                {
                    CloseFile();
                    File.Move(FilePath, FilePath + ".1", overwrite: true);
                    OpenFile();
                }
                writer!.Write(line);
                writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The log is a help, not a need: a full disk or a read-only folder must not stop
                // the game. Stop trying for this run.
                broken = true;
                CloseFile();
            }
        }
    }

    public void Dispose()
    {
        lock (gate) CloseFile();
    }

    /// <summary>
    /// "2026-12-23T03:15:00.123Z warning: text\n". Lines after the first are indented so one
    /// message stays one entry; other control characters (terminal escapes in a name from the
    /// network) are shown as \uXXXX, so a message cannot forge log lines.
    /// </summary>
    internal static string Format(DateTime utc, LogLevel level, string message)
    {
        var sb = new StringBuilder(message.Length + 40);
        sb.Append(utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        sb.Append(level switch { LogLevel.Warning => " warning: ", LogLevel.Error => " error: ", _ => " info: " });
        foreach (var ch in message)
        {
            if (ch == '\n') sb.Append("\n    ");
            else if (ch == '\r') { }
            else if (ch == '\t' || !char.IsControl(ch)) sb.Append(ch);
            else sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)ch:x4}");
        }
        sb.Append('\n');
        return sb.ToString();
    }

    void OpenFile()
    {
        DataFolder.EnsurePrivateFile(FilePath);
        stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        writer = new StreamWriter(stream, new UTF8Encoding(false));
    }

    void CloseFile()
    {
        try { writer?.Dispose(); }
        catch (IOException) { }
        writer = null;
        stream = null;
    }
}
