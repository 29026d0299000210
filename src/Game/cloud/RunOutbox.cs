using System.Buffers;
using System.Text.Json;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Storage;

namespace DisasterDash.Game.Cloud;

/// <summary>
/// The run results kept on this device until the cloud has them, and the one write of them whose outcome is
/// not known yet. Kept in one file in the data folder and replaced atomically at every change, so a crash at
/// any moment leaves the outbox as it was just before or just after; a file that cannot be read is set aside
/// and the outbox starts empty. Used on the main thread only.
/// </summary>
public sealed class RunOutbox
{
    public const string FileName = "run-outbox.json";

    private static readonly JsonSerializerOptions FileOptions = new(JsonSerializerDefaults.Web) { WriteIndented = true };

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly List<OutboxEntry> _entries = [];
    // Kept between saves: a run's end rewrites the file three times and makes no garbage doing it.
    private readonly AtomicFile.Target? _file;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly Utf8JsonWriter _writer;

    /// <summary>Opens the outbox in <paramref name="folder"/>; with no folder it lives in memory only.</summary>
    public RunOutbox(string? folder)
    {
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        _writer = new Utf8JsonWriter(_buffer, WriterOptions);
        if (FilePath is null)
            return;
        _file = new AtomicFile.Target(FilePath);
        Load(FilePath);
    }

    /// <summary>The file, or null for an outbox in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Every waiting run, oldest first, of every account played on this device.</summary>
    public IReadOnlyList<OutboxEntry> Entries => _entries;

    /// <summary>The write sent and not yet known to have arrived or not, if any.</summary>
    public OutboxAttempt? Attempt { get; private set; }

    public bool HasEntriesFor(string? uid)
    {
        if (uid is null)
            return false;
        foreach (OutboxEntry entry in _entries)
        {
            if (entry.Uid == uid)
                return true;
        }
        return false;
    }

    public List<OutboxEntry> EntriesFor(string uid) => _entries.FindAll(e => e.Uid == uid);

    /// <summary>Keeps one more run.</summary>
    public void Add(OutboxEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        _entries.Add(entry);
        Save();
    }

    /// <summary>Records the write about to be sent, before it is sent.</summary>
    public void BeginAttempt(OutboxAttempt attempt)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        Attempt = attempt;
        Save();
    }

    /// <summary>The cloud has the write: its runs leave the outbox.</summary>
    public void Acknowledge(OutboxAttempt attempt)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Uid == attempt.Uid && Carries(attempt, _entries[i].Id))
                _entries.RemoveAt(i);
        }
        if (Attempt is { } sent && (ReferenceEquals(sent, attempt) || (sent.Uid == attempt.Uid && sent.Ids.SequenceEqual(attempt.Ids))))
            Attempt = null;
        Save();
    }

    /// <summary>The write is known not to have arrived: its runs wait on for the next one.</summary>
    public void DropAttempt()
    {
        if (Attempt is null)
            return;
        Attempt = null;
        Save();
    }

    private static bool Carries(OutboxAttempt attempt, string id)
    {
        for (int i = 0; i < attempt.Ids.Count; i++)
        {
            if (attempt.Ids[i] == id)
                return true;
        }
        return false;
    }

    // A failed save keeps the outbox in memory for this session and says so; the game goes on.
    private void Save()
    {
        if (_file is null)
            return;
        try
        {
            _file.Write(Serialize());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not save the waiting runs to {FilePath}: {ex.Message}; they are kept until the game closes");
        }
    }

    // The file's JSON, as the serializer reads it back (see OutboxFile), written by hand into the kept buffer.
    private ReadOnlySpan<byte> Serialize()
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteStartArray("entries");
        foreach (OutboxEntry entry in _entries)
        {
            _writer.WriteStartObject();
            _writer.WriteString("id", entry.Id);
            _writer.WriteString("uid", entry.Uid);
            _writer.WriteString("map", entry.Map);
            _writer.WriteNumber("score", entry.Score);
            _writer.WriteNumber("coins", entry.Coins);
            _writer.WriteEndObject();
        }
        _writer.WriteEndArray();
        if (Attempt is not { } attempt)
        {
            _writer.WriteNull("attempt");
        }
        else
        {
            _writer.WriteStartObject("attempt");
            _writer.WriteString("uid", attempt.Uid);
            _writer.WriteStartArray("ids");
            for (int i = 0; i < attempt.Ids.Count; i++)
                _writer.WriteStringValue(attempt.Ids[i]);
            _writer.WriteEndArray();
            _writer.WriteNumber("baseCoins", attempt.BaseCoins);
            _writer.WriteNumber("targetCoins", attempt.TargetCoins);
            _writer.WriteStartArray("bests");
            for (int i = 0; i < attempt.Bests.Count; i++)
            {
                OutboxBest best = attempt.Bests[i];
                _writer.WriteStartObject();
                _writer.WriteString("map", best.Map);
                _writer.WriteNumber("base", best.Base);
                _writer.WriteNumber("target", best.Target);
                _writer.WriteEndObject();
            }
            _writer.WriteEndArray();
            _writer.WriteEndObject();
        }
        _writer.WriteEndObject();
        _writer.Flush();
        return _buffer.WrittenSpan;
    }

    private void Load(string path)
    {
        byte[] content;
        try
        {
            if (!File.Exists(path))
                return;
            content = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not read the waiting runs from {path}: {ex.Message}");
            return;
        }

        string? problem;
        try
        {
            OutboxFile? file = JsonSerializer.Deserialize<OutboxFile>(content, FileOptions);
            problem = file is null ? "empty" : Check(file);
            if (problem is null)
            {
                _entries.AddRange(file!.Entries);
                Attempt = file.Attempt;
                return;
            }
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
        }
        SetAside(path, problem);
    }

    private static string? Check(OutboxFile file)
    {
        if (file.Entries is null)
            return "no list of runs";
        foreach (OutboxEntry? entry in file.Entries)
        {
            if (entry is null || string.IsNullOrEmpty(entry.Id) || string.IsNullOrEmpty(entry.Uid) || string.IsNullOrEmpty(entry.Map))
                return "a run without its id, account or map";
        }
        if (file.Attempt is { } attempt && (string.IsNullOrEmpty(attempt.Uid) || attempt.Ids is null || attempt.Bests is null
                || attempt.Bests.Any(b => b is null || string.IsNullOrEmpty(b.Map))))
            return "a write without its account, runs or bests";
        return null;
    }

    private static void SetAside(string path, string problem)
    {
        try
        {
            string target = AtomicFile.SetAside(path);
            Log.Error($"the waiting runs in {path} are damaged ({problem}); set aside as {Path.GetFileName(target)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the waiting runs in {path} are damaged ({problem}) and could not be set aside: {ex.Message}");
        }
    }

    private sealed record OutboxFile(List<OutboxEntry> Entries, OutboxAttempt? Attempt);
}
