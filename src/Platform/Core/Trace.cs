using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Skitter.Platform.Core;

/// <summary>
/// An optional record of a run for diagnosing a round after the fact: one JSON line per posted
/// event or dialog change, with the frame, the game clock and the wall clock (seconds since the
/// trace opened, however the frames ran). Off unless a file is given.
/// </summary>
public sealed class Trace : IDisposable
{
    private readonly StreamWriter writer;
    private readonly Scene scene;
    private readonly Stopwatch wallClock = Stopwatch.StartNew();

    /// <summary>The trace of the current run, or null when tracing is off.</summary>
    public static Trace Current { get; private set; }

    private Trace(Scene scene, StreamWriter writer) { this.scene = scene; this.writer = writer; }

    public static Trace Open(Scene scene, string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var w = new StreamWriter(file, false, new UTF8Encoding(false)) { AutoFlush = false };
        Current = new Trace(scene, w);
        return Current;
    }

    /// <summary>Writes one line: kind ("event", "dialog"), a name and an optional payload.</summary>
    public static void Write(string kind, string name, object payload = null) => Current?.WriteLine(kind, name, payload);

    private void WriteLine(string kind, string name, object payload)
    {
        var sb = new StringBuilder(128);
        sb.Append("{\"frame\":").Append(scene.Time.FrameCount)
          .Append(",\"time\":").Append(scene.Time.GameTimeExact.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture))
          .Append(",\"real\":").Append(wallClock.Elapsed.TotalSeconds.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture))
          .Append(",\"kind\":").Append(JsonSerializer.Serialize(kind))
          .Append(",\"name\":").Append(JsonSerializer.Serialize(name))
          .Append(",\"payload\":").Append(PayloadJson(payload)).Append('}');
        writer.WriteLine(sb.ToString());
    }

    private static string PayloadJson(object payload)
    {
        if (payload == null) return "null";
        try { return JsonSerializer.Serialize(payload, payload.GetType(), new JsonSerializerOptions { IncludeFields = true }); }
        catch (Exception) { return JsonSerializer.Serialize(payload.ToString()); }
    }

    public void Dispose()
    {
        writer.Flush();
        writer.Dispose();
        if (Current == this) Current = null;
    }
}
