/*
 * Checks the local save file: loading, saving, deleting and the log line each of them leaves. The
 * constructor points AppPlatform.PersistentDataPath at a temporary directory and then creates the
 * fixture whose log the tests read; Dispose undoes both. Load is expected to return usable data
 * whatever it finds on disk, so the tests look at the record, the file and the log together.
 */
using Fathom.Game.Data;
using Fathom.Game.Tests.Data.Support;
using Fathom.Game.Tests.Foundation;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Data;

[Collection("Scene")]
public sealed class SaveSystemTests : IDisposable
{
    /// <summary>
    /// The exact text of a default save, indented by two spaces; the tests normalise line endings
    /// before comparing, so it holds on each platform.
    /// </summary>
    private const string Defaults = "{\n  \"showTutorial\": true,\n  \"muteSounds\": false\n}";
    private readonly TempDir _dir = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the path as it was before
    /// the test redirects it.
    /// </summary>
    private readonly string _previousPath = AppPlatform.PersistentDataPath;
    private readonly FoundationFixture _f;

    public SaveSystemTests()
    {
        AppPlatform.PersistentDataPath = _dir.Sub("data");
        _f = new FoundationFixture();
    }

    private string FilePath => Path.Combine(_dir.Sub("data"), "Fathom.json");

    /// <summary>
    /// A null content means that no file is written at all. The two Error rows hold only the start
    /// of the message, as the exception's text follows; "[true, false]" is valid JSON but not an
    /// object.
    /// </summary>
    public static TheoryData<string?, LogLevel, string> BadFiles => new()
    {
        { null, LogLevel.Normal, "Save file not found. Creating new data." },
        { "", LogLevel.Warning, "Save file is empty. Creating new data." },
        { "   ", LogLevel.Warning, "Save file is empty. Creating new data." },
        { "null", LogLevel.Warning, "Loaded data is null. Save might be corrupted. Creating new data." },
        { "abc", LogLevel.Error, "Failed to load game data: " },
        { "[true, false]", LogLevel.Error, "Failed to load game data: " },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_blank_or_unreadable_file_gives_the_defaults_and_writes_them(string? content, LogLevel level, string line)
    {
        if (content != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.WriteAllText(FilePath, content);
        }
        var data = SaveSystem.Load();

        Assert.True(data.showTutorial);
        Assert.False(data.muteSounds);
        // Load logs the reason first and the save of the defaults last, so the first and last
        // entries are checked separately.
        var first = _f.Log.Entries[0];
        Assert.Equal(level, first.Level);
        if (level == LogLevel.Error) Assert.StartsWith(line, first.Text);
        else Assert.Equal(line, first.Text);
        Assert.Equal(Defaults, File.ReadAllText(FilePath).ReplaceLineEndings("\n"));
        Assert.Equal("Game data saved successfully at:\n" + FilePath, _f.Log.Entries[^1].Text);
    }

    [Fact]
    public void A_saved_record_loads_back_and_the_file_holds_the_two_members_in_order()
    {
        SaveSystem.Save(new GameData { showTutorial = false, muteSounds = true });
        Assert.Equal("{\n  \"showTutorial\": false,\n  \"muteSounds\": true\n}", File.ReadAllText(FilePath).ReplaceLineEndings("\n"));
        var loaded = SaveSystem.Load();
        Assert.True(loaded.muteSounds);
        Assert.False(loaded.showTutorial);
        Assert.Equal("Game data loaded from:\n" + FilePath, _f.Log.Entries[^1].Text);
        // No temporary file may be left beside the save once it has been written.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp"));
        Assert.Equal(FilePath, SaveSystem.GetSaveFilePath());
    }

    [Fact]
    public void A_member_the_file_lacks_keeps_its_default()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Only muteSounds is present, so showTutorial must keep its default of true and not fall
        // to the false of a bare bool.
        File.WriteAllText(FilePath, "{\"muteSounds\": true}");
        var loaded = SaveSystem.Load();
        Assert.True(loaded.showTutorial);
        Assert.True(loaded.muteSounds);
    }

    [Fact]
    public void Saving_nothing_or_to_an_unwritable_place_only_logs()
    {
        SaveSystem.Save(new GameData { muteSounds = true });
        var before = File.ReadAllText(FilePath);
        // Null is refused with an error line and no exception, and the earlier file keeps its
        // content.
        SaveSystem.Save(null);
        Assert.Equal("Cannot save: data is null.", _f.Log.Entries[^1].Text);
        Assert.Equal(LogLevel.Error, _f.Log.Entries[^1].Level);
        Assert.Equal(before, File.ReadAllText(FilePath));

        // A data directory below a plain file cannot be created.
        File.WriteAllText(_dir.Sub("blocker"), "x");
        AppPlatform.PersistentDataPath = Path.Combine(_dir.Sub("blocker"), "data");
        GameStatics.ResetAll();
        var data = SaveSystem.Load();
        // Load still returns the defaults when they cannot be written; the failure shows up only
        // in the log.
        Assert.True(data.showTutorial);
        Assert.StartsWith("? Failed to save game data: ", _f.Log.Entries[^1].Text);
    }

    [Fact]
    public void Deleting_reports_whether_there_was_a_file()
    {
        // Deleting with no file present is not an error: it logs that there was nothing and
        // returns.
        SaveSystem.DeleteSaveFile();
        Assert.Equal("No save file found to delete.", _f.Log.Entries[^1].Text);
        SaveSystem.Save(new GameData());
        SaveSystem.DeleteSaveFile();
        Assert.Equal("Save file deleted at:\n" + FilePath, _f.Log.Entries[^1].Text);
        Assert.False(File.Exists(FilePath));
    }

    public void Dispose()
    {
        // The fixture goes first, the old path is back before the statics are reset, and the
        // directory is removed last, when nothing points to it any more.
        _f.Dispose();
        AppPlatform.PersistentDataPath = _previousPath;
        GameStatics.ResetAll();
        _dir.Dispose();
    }
}
