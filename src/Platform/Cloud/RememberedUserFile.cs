/*
 * Keeps one signed-in account as a flat JSON object on disk, so that a later start can pick the
 * session up again. Save hands over to Write, which builds a complete temporary file beside the
 * real one and renames it into place; Load reads the same property names back, so the two must
 * change together. Nothing is cached or locked: each call goes to the disk, and every write uses
 * the same temporary name.
 */
using System.Text.Json;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Platform.Cloud;

/// <summary>
/// The signed-in user kept in the data folder between starts: account fields and the refresh token.
/// Written atomically (temporary file, flushed to disk, renamed) and readable by the owner only.
/// </summary>
internal sealed class RememberedUserFile(string folder)
{
    public const string FileName = "cloud-user.json";

    private string FilePath => Path.Combine(folder, FileName);

    /// <summary>The remembered user and refresh token, or null when none (a damaged file is set aside).</summary>
    public (CloudUser User, string RefreshToken)? Load()
    {
        if (!File.Exists(FilePath))
        {
            return null;
        }

        try
        {
            // The bytes are read in full and the file closed before parsing, so the catch below
            // can move it.
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var root = document.RootElement;
            // A missing property throws and the file is set aside; only a JSON null in displayName
            // or providerId becomes "".
            var user = new CloudUser(
                root.GetProperty("localId").GetString()!,
                root.GetProperty("displayName").GetString() ?? "",
                root.GetProperty("createdAt").GetInt64(),
                root.GetProperty("lastLoginAt").GetInt64(),
                root.GetProperty("providerId").GetString() ?? "");
            return (user, root.GetProperty("refreshToken").GetString()!);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or IOException
                                       or UnauthorizedAccessException or NullReferenceException)
        {
            Log.Warning($"The remembered cloud user could not be read and is set aside: {ex.Message}");
            try
            {
                // With the file moved, the next Load finds nothing and returns null instead of
                // failing again. Only the latest damaged copy is kept.
                File.Move(FilePath, FilePath + ".damaged", overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The damaged remembered cloud user could not be moved: {moveError.Message}");
            }

            return null;
        }
    }

    /// <summary>Writes the file; a failure is logged and leaves the user signed in for this run only.</summary>
    public void Save(CloudUser user, string refreshToken)
    {
        try
        {
            Write(user, refreshToken);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The signed-in cloud user could not be remembered: {ex.Message}");
        }
    }

    public void Delete()
    {
        try
        {
            // Deleting a file that does not exist does not throw, so this also works when no user
            // was remembered.
            File.Delete(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The remembered cloud user could not be forgotten: {ex.Message}");
        }
    }

    private void Write(CloudUser user, string refreshToken)
    {
        Directory.CreateDirectory(folder);
        string temporary = FilePath + ".tmp";
        // A leftover from an interrupted write would make CreateNew throw. CreateNew is needed
        // because the Unix mode below applies only to a file being created.
        File.Delete(temporary);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temporary, options))
        {
            // Disposing the writer pushes its buffered JSON into the stream, so it must end before
            // the flush to disk.
            using (var writer = new Utf8JsonWriter(stream))
            {
                writer.WriteStartObject();
                writer.WriteString("localId", user.UserId);
                writer.WriteString("displayName", user.DisplayName);
                writer.WriteNumber("createdAt", user.CreatedAt);
                writer.WriteNumber("lastLoginAt", user.LastLoginAt);
                writer.WriteString("providerId", user.ProviderId);
                writer.WriteString("refreshToken", refreshToken);
                writer.WriteEndObject();
            }

            stream.Flush(flushToDisk: true);
        }

        // Until this rename the previous file stays whole, so a failure earlier in Write loses
        // only the new data.
        File.Move(temporary, FilePath, overwrite: true);
    }
}
