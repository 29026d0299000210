using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using DisasterDash.Cloud.Storage;

namespace DisasterDash.Cloud.Hosting;

/// <summary>
/// The signing keys: taken from the settings, or from the secrets file ("secrets.json" in the data folder unless
/// "--secrets" names another), generated once when missing (owner read/write only). On a shared PostgreSQL
/// database every instance must sign alike, so there the keys come from the settings or a named file only,
/// never from a folder of one instance. Their values are never logged.
/// </summary>
public sealed class CloudSecrets
{
    public const string FileName = "secrets.json";
    private const int MinimumLength = 32;

    private CloudSecrets(byte[] token, byte[] google, byte[] facebook)
    {
        TokenSecret = token;
        GoogleKey = google;
        FacebookKey = facebook;
    }

    public byte[] TokenSecret { get; }

    public byte[] GoogleKey { get; }

    public byte[] FacebookKey { get; }

    public static CloudSecrets Load(CloudOptions options)
    {
        bool allSet = options.Auth.TokenSecret != null && options.Identity.GoogleKey != null && options.Identity.FacebookKey != null;
        if (options.Postgres != null && options.SecretsFile == null && !allSet)
        {
            throw new DataFileException("Instances sharing a PostgreSQL database must sign with the same keys: give --secrets FILE "
                + "(one file every instance reads; made on the first start when missing) or the settings Cloud:Auth:TokenSecret, "
                + "Cloud:Identity:GoogleKey and Cloud:Identity:FacebookKey.");
        }

        string file = Path.GetFullPath(options.SecretsFile ?? Path.Combine(options.DataDir, FileName));
        var generated = allSet ? new Dictionary<string, string>() : ReadOrCreate(file);
        return new CloudSecrets(
            Pick(options.Auth.TokenSecret, generated, "tokenSecret", "Cloud:Auth:TokenSecret"),
            Pick(options.Identity.GoogleKey, generated, "googleKey", "Cloud:Identity:GoogleKey"),
            Pick(options.Identity.FacebookKey, generated, "facebookKey", "Cloud:Identity:FacebookKey"));
    }

    private static byte[] Pick(string? configured, Dictionary<string, string> generated, string name, string setting)
    {
        if (configured == null)
        {
            return Encoding.UTF8.GetBytes(generated[name]);
        }

        if (configured.Length < MinimumLength)
        {
            throw new InvalidOperationException($"The setting {setting} must be at least {MinimumLength} characters long.");
        }

        return Encoding.UTF8.GetBytes(configured);
    }

    private static Dictionary<string, string> ReadOrCreate(string file)
    {
        if (File.Exists(file))
        {
            return Read(file);
        }

        // Instances that start together race here. Moving a finished file into place "without overwriting" is not
        // atomic on every file system (two instances each kept keys of their own and refused each other's tokens),
        // so the one that makes the file holds a lock beside it, and the others wait for it and read its file.
        using var gate = Lock(file + ".lock");
        if (File.Exists(file))
        {
            return Read(file);
        }

        var fresh = new Dictionary<string, string>
        {
            ["tokenSecret"] = NewSecret(),
            ["googleKey"] = NewSecret(),
            ["facebookKey"] = NewSecret(),
        };
        WriteOwnerOnly(file, JsonSerializer.Serialize(fresh));
        return fresh;
    }

    // An exclusive lock on a file of its own (other processes and threads that ask for it wait), for up to 10 s. Whoever
    // holds it removes it on release; the secrets file is in place by then, so whoever takes a new one reads that.
    private static FileStream Lock(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            Share = FileShare.None,
            Options = FileOptions.DeleteOnClose,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(path, options);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException && attempt < 500)
            {
                Thread.Sleep(20);
            }
        }
    }

    private static Dictionary<string, string> Read(string file)
    {
        const string remedy = "restore it from a backup, or move it away to make new keys "
            + "(id tokens signed before are then refused and players sign in again with their remembered sessions).";
        Dictionary<string, string>? stored;
        try
        {
            stored = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file));
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw DataFileException.For("secrets file", file, error.Message, remedy);
        }

        if (stored != null && new[] { "tokenSecret", "googleKey", "facebookKey" }.All(k => stored.TryGetValue(k, out string? v) && v?.Length >= MinimumLength))
        {
            return stored;
        }

        throw DataFileException.For("secrets file", file, "a key is missing or too short", remedy);
    }

    private static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(48));

    // Written to a temporary file created with mode 0600, flushed to disk, then moved into place, so the file is
    // never seen half written.
    private static void WriteOwnerOnly(string file, string text)
    {
        string temporary = $"{file}.{Guid.NewGuid():N}.tmp";
        var streamOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            streamOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temporary, streamOptions))
        {
            stream.Write(Encoding.UTF8.GetBytes(text));
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, file, overwrite: false);
    }
}
