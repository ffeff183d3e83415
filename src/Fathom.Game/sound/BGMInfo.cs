using System.Text.Json.Serialization;
using Fathom.Engine.Assets;
using Fathom.Engine.Audio;

namespace Fathom.Game.Sound;

/// <summary>The background music: its clip (which may be left out), volume and pitch.</summary>
public sealed class BGMInfo : ITuningAsset
{
    /// <summary>The clip as the tuning file names it; <see cref="AudioClip"/> holds it once resolved.</summary>
    [JsonPropertyName("AudioClip")] public string? AudioClipName;

    [JsonIgnore] public AudioClip? AudioClip;

    public float Volume = 1f;
    public float Pitch = 1f;

    public void Validate(AssetValidator check)
    {
        if (AudioClipName is not null) SoundClipNames.CheckKnown(check, AudioClipName, "AudioClip");
        check.Require(float.IsFinite(Volume) && Volume is >= 0f and <= 1f, nameof(Volume), "must lie within 0 and 1");
        check.Require(float.IsFinite(Pitch) && Pitch > 0f, nameof(Pitch), "must be above 0");
    }
}
