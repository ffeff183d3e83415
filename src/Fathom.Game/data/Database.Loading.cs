using System.Globalization;
using System.Reflection;
using Fathom.Cloud.Client;
using Fathom.Cloud.Client.Documents;

namespace Fathom.Game.Data;

public sealed partial class Database
{
    /// <summary>Reads "GameConfig" / "Game Settings" into <see cref="GameSettings"/> and logs every fault it finds.</summary>
    public async Task LoadGameSettings()
    {
        Log("LoadGameSettings() - Start");
        try
        {
            var document = ConfigDocument(GameSettingsDocument);
            var snapshot = await NetworkRequest.Run(t => document.GetSnapshotAsync(t));
            Log($"LoadGameSettings() - Snapshot received. Exists: {snapshot.Exists}");
            if (!snapshot.Exists)
            {
                LogWarning("Game Settings document does not exist.");
                if (_initializing) StartupFailure ??= "Game Settings document does not exist.";
                return;
            }
            var json = DocumentForms.ToJsonText(snapshot.ToDictionary()!);
            var settings = GameSettings.FromJson(json);
            GameSettings = settings;
            if (settings is null)
            {
                Fail("GameSettings is null after deserialization");
                return;
            }
            if (settings.Application is null) Fail("GameSettings.Application is null after deserialization");
            else Log("Game Settings Loaded Successfully:\n" + json);
            foreach (var problem in GameSettingsCheck.Problems(settings))
                LogError("Game Settings problem: " + problem);
        }
        catch (CloudException e) when (e.StatusCode == 401 && !_credentialsRefused)
        {
            // The stored token is refused (damaged or from other keys): the first read finds out.
            _credentialsRefused = true;
            LogWarning($"Database: the stored sign-in was refused ({e.Message}); signing in as a new player");
        }
        catch (Exception e)
        {
            Fail($"Database: Error loading Game Settings - {e}");
        }
    }

    /// <summary>Reads the user's document into <see cref="UserData"/>, creating it on the first launch, then saves it back.</summary>
    public async Task LoadUserData()
    {
        Log("LoadUserData() - Start");
        try
        {
            var document = UserDocument();
            var snapshot = await NetworkRequest.Run(t => document.GetSnapshotAsync(t));
            Log($"LoadUserData() - Snapshot received. Exists: {snapshot.Exists}");
            if (!snapshot.Exists)
            {
                Log("User data not found. Creating new user data...");
                await CreateNewUserData(document);
                return;
            }
            var loaded = DocumentForms.ReadUserData(snapshot.ToDictionary()!);
            UserData = loaded;
            Log("LoadUserData() - UserData converted from the document.");
            if (loaded.Application is null)
            {
                LogWarning("UserData.Application is null. Assigning default ApplicationData.");
                loaded.Application = new UserData.ApplicationData();
            }
            EnsureAllFieldsExist(loaded);
            Confirmed(loaded);
            Log($"LoadUserData() - UserData.Application.CurrentVersion (before set): {loaded.Application.CurrentVersion}");
            loaded.Application.CurrentVersion = AppVersion();
            Log($"LoadUserData() - Application version set to {loaded.Application.CurrentVersion}");
            await Save(loaded);
            Log("User Data Loaded and Saved: " + UserData?.ToJson(indented: true));
        }
        catch (Exception e)
        {
            Fail($"Database: Error loading User Data - {e}");
        }
    }

    /// <summary>
    /// Writes new user data from the starting values to <paramref name="userDoc"/>. The record becomes current
    /// only once the cloud has it, so a failed creation leaves no record that no document backs.
    /// </summary>
    public Task CreateNewUserData(DocumentReference userDoc) => TryCreateNewUserData(userDoc);

    private async Task<bool> TryCreateNewUserData(DocumentReference userDoc)
    {
        try
        {
            var defaults = ConfigDocument(DefaultStatsDocument);
            var snapshot = await NetworkRequest.Run(t => defaults.GetSnapshotAsync(t));
            if (!snapshot.Exists)
            {
                Fail($"Default data document not found. Is the path {GameConfigCollection}/{DefaultStatsDocument} right?");
                return false;
            }
            var fields = snapshot.ToDictionary()!;
            var startReach = StartingValues.Read(fields, "ReachLevel");
            var startSpace = StartingValues.Read(fields, "SpaceLevel");
            var time = TimeApiService.Instance ?? throw new InvalidOperationException("There is no network time service.");
            var now = await time.GetCurrentTime();

            var data = new UserData();
            data.Application!.LastTimestamp = now;
            data.Application.CurrentVersion = AppVersion();
            data.Stats!.ReachLevel = startReach;
            data.Stats.SpaceLevel = startSpace;

            var body = DocumentForms.ToFields(data);
            try
            {
                // Create only: a creation abandoned on a timeout that lands after later saves must not reset them.
                await NetworkRequest.Run(t => userDoc.CreateAsync(body, t));
            }
            catch (CloudException e) when (e.IsConflict)
            {
                Log("User data appeared in the cloud meanwhile; loading it instead.");
                await LoadUserData();
                return UserData is not null;
            }
            UserData = data;
            Confirmed(data);
            Log("New user data created with default values.");
            return true;
        }
        catch (Exception e)
        {
            Fail($"Error creating new user data - {e}");
            return false;
        }
    }

    /// <summary>Gives every absent group its new-group defaults and every absent text its new-record value.</summary>
    public static void EnsureAllFieldsExist(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var type = obj.GetType();
        var fresh = Activator.CreateInstance(type)
                    ?? throw new InvalidOperationException($"A {type.Name} cannot be made new.");
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsInitOnly) continue;
            var value = field.GetValue(obj);
            if (value is null) field.SetValue(obj, field.GetValue(fresh));
            else if (IsGroup(field.FieldType)) EnsureAllFieldsExist(value);
        }
    }

    // Groups are the records' own nested classes; numbers, flags, texts and timestamps are left as read.
    private static bool IsGroup(Type type) =>
        type.IsClass && type != typeof(string) && type.Assembly == typeof(Database).Assembly;

    /// <summary>The build's version text as a whole number; a text that is not one fails the load or creation.</summary>
    private static int AppVersion() => int.Parse(AppPlatform.Version, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
