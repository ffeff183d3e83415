using Fathom.Engine.Drawing;
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Services.StandIns;

/// <summary>
/// The consent tool of the desktop game. Started, it reads the stored answer from the data directory in the
/// next frame and reports loaded (or an error for a damaged file or a missing property code); without an
/// answer it then asks with <see cref="ConsentDialog"/>, which does not hold start-up up. An answer given in
/// advance (tests, the demo player) is stored instead of asking.
/// </summary>
public sealed class ConsentStandIn : Component, ICmpSdk, IAdConsent
{
    private ConsentStore? _store;
    private ConsentDialog? _dialog;
    private bool _started;

    public event Action<CmpPingResult>? OnCmpLoaded;
    public event Action<string>? OnCmpError;

    /// <summary>The answer changed (true: accepted).</summary>
    public event Action<bool>? AnswerChanged;

    public CmpLogLevel LogLevel { get; private set; } = CmpLogLevel.Errors;

    /// <summary>Taken as the player's answer on a launch without a stored one, so no dialog is shown.</summary>
    public bool? PresetAnswer { get; set; }

    public bool? PersonalisedAdsAllowed { get; private set; }
    public string? PropertyCode { get; private set; }
    public ConsentDialog Dialog => _dialog ?? throw new InvalidOperationException("the consent tool was not built with Create");
    public ConsentStore Store => _store ?? throw new InvalidOperationException("the consent tool was not built with Create");

    public static ConsentStandIn Create(Scene scene, string dataDirectory, SpriteAtlas? art = null, bool? presetAnswer = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        var tool = new ConsentStandIn
        {
            _store = new ConsentStore(dataDirectory),
            _dialog = ConsentDialog.Build(new StandInUi(scene, art)),
            PresetAnswer = presetAnswer,
        };
        tool._dialog.Answered += tool.Record;
        scene.CreateObject("ConsentTool").AddComponent(tool);
        return tool;
    }

    public void SetLogLevel(CmpLogLevel level) => LogLevel = level;

    public void Start(string propertyCode, bool askAdvertisingIdPermission)
    {
        if (_started) return;
        _started = true;
        PropertyCode = propertyCode;
        Debug($"starting with property code of {propertyCode?.Length ?? 0} characters");
        var context = SceneObject.Scene?.Context ?? throw new InvalidOperationException("the consent tool is not in a scene");
        context.Post(_ => Load(), null);
    }

    /// <summary>Asks again (from the settings screen, say); the new answer replaces the stored one.</summary>
    public void ShowDialog() => Dialog.Show(PersonalisedAdsAllowed);

    public void ShowConsentDialog() => ShowDialog();

    private void Load()
    {
        if (string.IsNullOrWhiteSpace(PropertyCode))
        {
            Fail("No property code was given.");
            return;
        }
        bool? stored;
        try
        {
            stored = Store.Read();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Fail("The stored consent could not be read: " + e.Message);
            Dialog.Show(null);
            return;
        }
        PersonalisedAdsAllowed = stored;
        Debug(stored is null ? "no stored answer" : $"stored answer: {(stored.Value ? ConsentStore.Accepted : ConsentStore.Rejected)}");
        OnCmpLoaded?.Invoke(new CmpPingResult(true, true, Choice(stored)));
        if (stored is not null) return;
        if (PresetAnswer is { } preset) Record(preset);
        else Dialog.Show(null);
    }

    private void Record(bool accepted)
    {
        PersonalisedAdsAllowed = accepted;
        try
        {
            Store.Write(accepted, EngineClock.TimeProvider.GetUtcNow());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The answer holds for this launch; the dialog asks again next time.
            if (LogLevel >= CmpLogLevel.Errors) EngineLog.LogError("Consent: the answer could not be stored: " + e.Message, this);
        }
        Debug($"answer: {Choice(accepted)}");
        AnswerChanged?.Invoke(accepted);
    }

    private void Fail(string message)
    {
        if (LogLevel >= CmpLogLevel.Errors) EngineLog.LogError("Consent: " + message, this);
        OnCmpError?.Invoke(message);
    }

    private void Debug(string message)
    {
        if (LogLevel >= CmpLogLevel.Debug) EngineLog.Log("Consent: " + message, this);
    }

    private static string? Choice(bool? answer) => answer switch
    {
        true => ConsentStore.Accepted,
        false => ConsentStore.Rejected,
        null => null,
    };
}
