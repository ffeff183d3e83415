/*
 * Carries the retry settings that time ConnectionService's probes; Load joins the fixed file name
 * to the caller's directory, and validation leaves the rules to RetryProp, under that field's
 * name.
 */
using Fathom.Engine.Assets;

namespace Fathom.Game.Data;

/// <summary>Designer tuning of the connectivity monitor, loaded from assets/configs/ConnectionSettingsConfig.json.</summary>
public sealed class ConnectionSettingsConfig : ITuningAsset
{
    public const string FileName = "ConnectionSettingsConfig.json";

    public RetryProperties RetryProp = new();

    public static ConnectionSettingsConfig Load(string configsDirectory) =>
        TuningAssetLoader.Load<ConnectionSettingsConfig>(Path.Combine(configsDirectory, FileName));

    public void Validate(AssetValidator check) => check.Nested(nameof(RetryProp), RetryProp);
}
