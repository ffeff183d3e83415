using System.Text.Json.Serialization;
using Fathom.Engine.Assets;
using Fathom.Engine.Audio;
using Fathom.Game.Configs;

namespace Fathom.Game.Sound;

/// <summary>One cue of the sound table: its clip variants, base volume and pitch, and how much a play varies them.</summary>
public sealed class SoundInfo : ITuningAsset
{
    public SoundType SoundType = SoundType.AdReward;

    /// <summary>The clips as the tuning file names them; <see cref="AudioClips"/> holds them once resolved.</summary>
    [JsonPropertyName("AudioClips")] public string[] AudioClipNames = [];

    [JsonIgnore] public AudioClip[] AudioClips = [];

    public float Volume = 1f;
    public float Pitch = 1f;
    public RndAmount RndVolumePitch = RndAmount.None;

    public void Validate(AssetValidator check)
    {
        check.Known(SoundType, nameof(SoundType));
        check.Known(RndVolumePitch, nameof(RndVolumePitch));
        check.Require(AudioClipNames.Length > 0, "AudioClips", "must name at least one clip");
        for (var i = 0; i < AudioClipNames.Length; i++)
            SoundClipNames.CheckKnown(check, AudioClipNames[i], $"AudioClips[{i}]");
        check.Require(float.IsFinite(Volume) && Volume is >= 0f and <= 1f, nameof(Volume), "must lie within 0 and 1");
        var lowest = Pitch - SoundVariation.PitchOffset(RndVolumePitch);
        check.Require(float.IsFinite(Pitch) && lowest > 0f, nameof(Pitch),
            $"must stay above 0 with its {RndVolumePitch} variation (lowest {lowest})");
    }
}
