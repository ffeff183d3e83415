using Fathom.Cloud.Client;
using Fathom.Cloud.Client.Documents;
using Fathom.Cloud.Client.IO;
using Fathom.Game.Foundation;

namespace Fathom.Game.Data;

/// <summary>
/// Speaks to the cloud document database: signs the player in, loads the remote settings and the player's
/// progress at start-up, and saves progress with the anti-cheat comparison. Holds the current records.
/// </summary>
public sealed partial class Database : Component
{
    public const string GameConfigCollection = "GameConfig";
    public const string GameSettingsDocument = "Game Settings";
    public const string DefaultStatsDocument = "Default Stats";
    public const string UserDataCollection = "UserData";

    private CloudDatabase? _database;
    private string? _userID;
    private bool _initializing;

    static Database() => GameStatics.Register(() =>
    {
        GameSettings = null;
        UserData = null;
    });

    public static Database? Instance { get; internal set; }

    /// <summary>The current remote settings; absent until loaded, then only read.</summary>
    public static GameSettings? GameSettings { get; internal set; }

    /// <summary>The current user data; absent until loaded or created. Change it through a copy and <see cref="Save"/>.</summary>
    public static UserData? UserData { get; internal set; }

    /// <summary>The signed-in user's id; absent until sign-in succeeded.</summary>
    public string? UserId => _userID;

    /// <summary>Why start-up did not end with both records loaded, or null when it did.</summary>
    public string? StartupFailure { get; private set; }

    public bool IsReady => StartupFailure is null && GameSettings is not null && UserData is not null;

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Services);

    /// <summary>Points the game at a cloud server; the host calls it once before building the scene.</summary>
    public static void Configure(Uri baseAddress, string dataDirectory, string? credentialsFileName = null, HttpMessageHandler? handler = null) =>
        CloudEndpoint.Configure(baseAddress, dataDirectory, credentialsFileName, handler);

    protected override void Awake() => Instance = this;

    /// <summary>The whole start-up: dependency check, sign-in, settings, user data. Each step logs its own failure.</summary>
    public async Task Initialize()
    {
        _initializing = true;
        StartupFailure = null;
        try
        {
            Log("Database.Initialize() - Start");
            if (CloudEndpoint.StartProblem is { } problem)
            {
                Fail("Database.Initialize() - The cloud server did not start: " + problem);
                return;
            }
            var client = CloudEndpoint.Client;
            var status = client is null
                ? DependencyStatus.UnavailableInvalidConfiguration
                : await NetworkRequest.Run(t => client.CheckAndFixDependenciesAsync(t));
            Log($"Database.Initialize() - Dependency check complete. Status: {status}");
            if (status != DependencyStatus.Available || client is null)
            {
                Fail($"Database.Initialize() - Could not resolve all cloud database dependencies: {status}");
                return;
            }
            _database = CloudDatabase.DefaultInstance;
            Log("Database.Initialize() - Cloud database client initialized. Authorizing user...");
            await AutorizeUser();
            Log("Database.Initialize() - User authorized. Proceeding to load GameSettings...");
            await LoadGameSettings();
            if (_credentialsRefused)
            {
                SetRefusedCredentialsAside();
                await AutorizeUser();
                await LoadGameSettings();
            }
            Log("Database.Initialize() - GameSettings loaded. Proceeding to load UserData...");
            await LoadUserData();
            Log("Database.Initialize() - Initialization complete");
        }
        finally
        {
            _initializing = false;
        }
    }

    private bool _credentialsRefused;

    /// <summary>Keeps the refused credentials beside the new ones (an operator may still recover that player) and signs out.</summary>
    private void SetRefusedCredentialsAside()
    {
        var auth = CloudEndpoint.Client?.Auth;
        if (auth is null) return;
        try
        {
            var path = auth.CredentialsPath;
            if (File.Exists(path))
            {
                var aside = DamagedFile.FreeName(path + ".refused");
                File.Copy(path, aside);
                LogWarning($"Database: the refused sign-in is kept in {Path.GetFileName(aside)}");
            }
        }
        catch (IOException e)
        {
            LogWarning($"Database: the refused sign-in could not be kept: {e.Message}");
        }
        auth.SignOut();
        _userID = null;
    }

    /// <summary>Takes the user already signed in on this device, or signs a new one in anonymously.</summary>
    public async Task AutorizeUser()
    {
        var auth = CloudEndpoint.Client?.Auth;
        if (auth is null)
        {
            Fail("AutorizeUser() - no cloud client is configured");
            return;
        }
        if (auth.CredentialsProblem is { } problem) LogWarning(problem);
        if (auth.CurrentUser is { } current)
        {
            _userID = current.UserId;
            return;
        }
        try
        {
            var user = await NetworkRequest.Run(t => auth.SignInAnonymouslyAsync(t));
            _userID = user.UserId;
            EngineLog.Log($"User signed in successfully: {user.DisplayName} ({user.UserId})");
        }
        catch (Exception e)
        {
            Fail($"SignInAnonymouslyAsync encountered an error: {e}");
        }
    }

    private DocumentReference UserDocument()
    {
        var database = _database ?? throw new InvalidOperationException("The cloud database is not initialized.");
        var id = _userID ?? throw new InvalidOperationException("No user is signed in.");
        return database.Document(UserDataCollection, id);
    }

    private static DocumentReference ConfigDocument(string id) => CloudDatabase.DefaultInstance.Document(GameConfigCollection, id);

    /// <summary>An error line; during start-up also the reason start-up reports.</summary>
    private void Fail(string line)
    {
        LogError(line);
        if (_initializing) StartupFailure ??= line;
    }

    private void Log(string message) => _tolviDebug?.Log(message, this);
    private void LogWarning(string message) => _tolviDebug?.LogWarning(message, this);
    private void LogError(string message) => _tolviDebug?.LogError(message, this);
}
