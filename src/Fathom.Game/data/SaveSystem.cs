using System.Text;
using System.Text.Json;
using Fathom.Game.Foundation;
using Fathom.Cloud.Client.IO;

namespace Fathom.Game.Data;

/// <summary>
/// Reads and writes the local preferences file. Every failure is logged and answered with defaults; a write
/// goes to a temporary file renamed over the old one, so a crash mid-write never leaves a torn file.
/// </summary>
public static class SaveSystem
{
    private static string? _saveFilePath;

    static SaveSystem() => GameStatics.Register(() => _saveFilePath = null);

    public static string SaveFileName => AppPlatform.ProductName + ".json";

    /// <summary>Computed once before first use (again after a scene reset, for a new data directory).</summary>
    public static string SaveFilePath => _saveFilePath ??= Path.Combine(AppPlatform.PersistentDataPath, SaveFileName);

    public static string GetSaveFilePath() => SaveFilePath;

    /// <summary>Preferences are a few hundred bytes; anything far larger is not this file.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    public static GameData Load()
    {
        try
        {
            if (!RegularFile.Exists(SaveFilePath))
            {
                EngineLog.Log("Save file not found. Creating new data.");
                return CreateAndSaveNewData();
            }
            if (ReadOrKeepAside(SaveFilePath) is not { } text) return CreateAndSaveNewData();
            if (string.IsNullOrWhiteSpace(text))
            {
                EngineLog.LogWarning("Save file is empty. Creating new data.");
                return CreateAndSaveNewData();
            }
            var data = JsonSerializer.Deserialize<GameData>(text, RecordJson.Indented);
            if (data is null)
            {
                EngineLog.LogWarning("Loaded data is null. Save might be corrupted. Creating new data.");
                return CreateAndSaveNewData();
            }
            EngineLog.Log("Game data loaded from:\n" + SaveFilePath);
            return data;
        }
        catch (Exception e)
        {
            EngineLog.LogError($"Failed to load game data: {e}");
            return CreateAndSaveNewData();
        }
    }

    public static void Save(GameData? data)
    {
        if (data is null)
        {
            EngineLog.LogError("Cannot save: data is null.");
            return;
        }
        try
        {
            WriteReplacing(SaveFilePath, JsonSerializer.Serialize(data, RecordJson.Indented));
            EngineLog.Log("Game data saved successfully at:\n" + SaveFilePath);
        }
        catch (Exception e)
        {
            EngineLog.LogError($"? Failed to save game data: {e}");
        }
    }

    public static void DeleteSaveFile()
    {
        try
        {
            if (File.Exists(SaveFilePath))
            {
                File.Delete(SaveFilePath);
                EngineLog.Log("Save file deleted at:\n" + SaveFilePath);
            }
            else
            {
                EngineLog.LogWarning("No save file found to delete.");
            }
        }
        catch (Exception e)
        {
            EngineLog.LogError($"Failed to delete save file: {e}");
        }
    }

    internal static GameData CreateAndSaveNewData()
    {
        var data = new GameData();
        Save(data);
        return data;
    }

    /// <summary>The file's text, or null when something other than a file of ours stands there (then kept aside).</summary>
    private static string? ReadOrKeepAside(string path)
    {
        try
        {
            return new UTF8Encoding(false).GetString(RegularFile.ReadAll(path, MaxFileBytes));
        }
        catch (InvalidDataException e)
        {
            var keptAs = DamagedFile.KeepAside(path, "damaged", EngineClock.TimeProvider);
            EngineLog.LogWarning($"Save file cannot be read ({e.Message}); it was kept as {keptAs}. Creating new data.");
            return null;
        }
    }

    private static void WriteReplacing(string path, string text)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        PrivateFile.WriteAtomic(path, new UTF8Encoding(false).GetBytes(text));
    }
}
