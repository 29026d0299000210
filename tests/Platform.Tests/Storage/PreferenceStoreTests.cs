/*
 * Checks that preferences survive on disk and that bad files or failed saves do not stop the
 * store. Each test works in its own temporary folder, and most open a second PreferenceStore on
 * the same folder, because only a fresh instance shows what reached the file rather than what the
 * first one holds in memory. Damage tests write the file by hand before opening the store, then
 * look for the copy set aside with ".broken-" in its name.
 */
using System.Text;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Storage;

namespace DisasterDash.Platform.Tests.Storage;

/// <summary>
/// Log.Capture is reached through a static class, and xUnit does not run tests of one collection in
/// parallel with each other, so captures within it do not mix.
/// </summary>
[Collection("Log")]
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder name. The
    /// folder itself is not created here: some tests need it to be absent at first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dd-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void AbsentKeysReadAsDefaults()
    {
        var store = new PreferenceStore(_folder);
        Assert.Equal(0, store.GetInt("PWR_AMOUNT"));
        Assert.Equal(420, store.GetInt("PWR_AMOUNT", 420));
        Assert.Equal("", store.GetString("username"));
        Assert.Equal("none", store.GetString("username", "none"));
        Assert.False(store.HasKey("username"));
        // Reading, even with a default given, must not create the file.
        Assert.False(File.Exists(store.FilePath));
    }

    [Fact]
    public void ValuesSurviveAReopenAndKeepTheirType()
    {
        // Neither folder exists yet, so the first save has to create the whole path.
        var store = new PreferenceStore(Path.Combine(_folder, "nested", "deeper"));
        store.SetInt("PWR_AMOUNT", 20);
        store.SetInt("negative", int.MinValue);
        store.SetString("username", "لاعب \"one\"\nline two");
        store.SetString("MyTimer", "");
        // The key changes type: the later integer must replace the string, not sit beside it.
        store.SetString("was a string", "x");
        store.SetInt("was a string", 7);

        var reopened = new PreferenceStore(Path.Combine(_folder, "nested", "deeper"));
        Assert.Equal(20, reopened.GetInt("PWR_AMOUNT"));
        // The default of 5 differs from the stored value, so a lost key cannot pass as a stored
        // one.
        Assert.Equal(int.MinValue, reopened.GetInt("negative", 5));
        Assert.Equal("لاعب \"one\"\nline two", reopened.GetString("username"));
        Assert.True(reopened.HasKey("MyTimer"));
        Assert.Equal("", reopened.GetString("MyTimer", "default"));
        Assert.Equal(7, reopened.GetInt("was a string"));
        // A key holding the other type reads as the default.
        Assert.Equal("fallback", reopened.GetString("was a string", "fallback"));
        Assert.Equal(3, reopened.GetInt("username", 3));
    }

    [Fact]
    public void EachSaveReplacesTheWholeFileEvenWhenShorterOrItsFolderWasRemoved()
    {
        var store = new PreferenceStore(_folder);
        // A long value followed by a short one: if the new text were written over the old without
        // cutting the file, a tail of x characters would remain.
        store.SetString("username", new string('x', 3000));
        store.SetInt("PWR_AMOUNT", 20);
        store.SetString("username", "Bob");
        for (int spent = 19; spent >= 17; spent--)
            store.SetInt("PWR_AMOUNT", spent);

        string text = File.ReadAllText(store.FilePath);
        Assert.DoesNotContain("xxx", text);
        var reopened = new PreferenceStore(_folder);
        Assert.Equal("Bob", reopened.GetString("username"));
        Assert.Equal(17, reopened.GetInt("PWR_AMOUNT"));

        // With the folder gone, saving one key must bring back the others too. "Bob" can only come
        // from the store's memory, so a save writes all values and not just the changed one.
        Directory.Delete(_folder, recursive: true);
        store.SetInt("PWR_AMOUNT", 16);
        Assert.Equal(16, new PreferenceStore(_folder).GetInt("PWR_AMOUNT"));
        Assert.Equal("Bob", new PreferenceStore(_folder).GetString("username"));
    }

    [Fact]
    public void DeleteAllClearsTheFileToo()
    {
        var store = new PreferenceStore(_folder);
        store.SetInt("firsttime", 1);
        store.SetString("username", "Bob");

        store.DeleteAll();

        Assert.False(store.HasKey("firsttime"));
        var reopened = new PreferenceStore(_folder);
        Assert.False(reopened.HasKey("firsttime"));
        Assert.False(reopened.HasKey("username"));
        // The store stays usable after the clearing, and later saves reach the file again.
        store.SetInt("isArabic", 1);
        Assert.Equal(1, new PreferenceStore(_folder).GetInt("isArabic"));
    }

    /// <summary>
    /// The cases cover an empty file, a cut-off object, a root that is not an object, and values
    /// that are neither a string nor an integer in range, such as 1.5 or 99999999999, which exceeds
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"firsttime\": 1")]
    [InlineData("[1, 2]")]
    [InlineData("{\"firsttime\": 1.5}")]
    [InlineData("{\"firsttime\": 99999999999}")]
    [InlineData("{\"firsttime\": true}")]
    [InlineData("{\"firsttime\": {\"nested\": 1}}")]
    [InlineData("\u0000\u0001garbage")]
    public void ADamagedFileIsSetAsideAndDefaultsApply(string content)
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, PreferenceStore.FileName);
        File.WriteAllText(path, content);

        PreferenceStore store;
        // The capture has to be open before the constructor runs, since that is where the file is
        // read and the warning logged.
        using (LogCapture log = Log.Capture())
        {
            store = new PreferenceStore(_folder);
            Assert.True(log.Contains("is damaged", LogLevel.Warning));
        }

        Assert.Equal(0, store.GetInt("firsttime"));
        Assert.False(File.Exists(path));
        string broken = Assert.Single(Directory.GetFiles(_folder, PreferenceStore.FileName + ".broken-*"));
        // The damaged content is kept unchanged under the new name, so nothing the player had is
        // lost.
        Assert.Equal(content, File.ReadAllText(broken));

        store.SetInt("firsttime", 1);
        Assert.Equal(1, new PreferenceStore(_folder).GetInt("firsttime"));
    }

    [Fact]
    public void InvalidUtf8IsDamageToo()
    {
        Directory.CreateDirectory(_folder);
        // Written as raw bytes, because a UTF-8 text writer would not produce an invalid sequence.
        File.WriteAllBytes(Path.Combine(_folder, PreferenceStore.FileName), [0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x31, 0x7D]);

        var store = new PreferenceStore(_folder);

        Assert.False(store.HasKey("\u00C3("));
        Assert.Single(Directory.GetFiles(_folder, "*.broken-*"));
    }

    [Fact]
    public void AByteOrderMarkIsNotDamage()
    {
        Directory.CreateDirectory(_folder);
        // UTF8Encoding(true) makes WriteAllText put the byte order mark in front of the JSON.
        File.WriteAllText(Path.Combine(_folder, PreferenceStore.FileName), "{\"SELECTED_MAP\": 3}", new UTF8Encoding(true));

        Assert.Equal(3, new PreferenceStore(_folder).GetInt("SELECTED_MAP"));
        Assert.Empty(Directory.GetFiles(_folder, "*.broken-*"));
    }

    [Fact]
    public void AFailedSaveIsLoggedAndTheValueKeptForTheSession()
    {
        // A folder in the way of the temporary file makes every save fail, whoever runs the test.
        Directory.CreateDirectory(Path.Combine(_folder, PreferenceStore.FileName + ".tmp"));
        var store = new PreferenceStore(_folder);

        using LogCapture log = Log.Capture();
        // The failure must not reach the caller as an exception; it shows only in the log, and the
        // value is then read from memory.
        store.SetInt("PWR_AMOUNT", 19);

        Assert.True(log.Contains("could not save preferences", LogLevel.Error));
        Assert.Equal(19, store.GetInt("PWR_AMOUNT"));
        Assert.False(File.Exists(store.FilePath));
    }
}
