using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace DisasterDash.Cloud.Hosting;

/// <summary>
/// The signing keys: taken from the settings, or generated once into "secrets.json" in the data folder
/// (owner read/write only). Their values are never logged.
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
        string file = Path.Combine(options.DataDir, FileName);
        var generated = ReadOrCreate(file);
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
            var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file));
            if (stored != null && stored.ContainsKey("tokenSecret") && stored.ContainsKey("googleKey") && stored.ContainsKey("facebookKey"))
            {
                return stored;
            }

            throw new InvalidOperationException($"The secrets file {FileName} in the data folder is damaged; restore or delete it.");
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

    private static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(48));

    // Written to a temporary file created with mode 0600, flushed to disk, then renamed into place.
    private static void WriteOwnerOnly(string file, string text)
    {
        string temporary = file + ".tmp";
        File.Delete(temporary);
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

        File.Move(temporary, file, overwrite: true);
    }
}
