using Fathom.Engine.Assets;

namespace Fathom.Game.Configs;

/// <summary>The water behind the items: its colour by depth and the decorations spawned around the camera.</summary>
public sealed class BackgroundSpawnConfig : ITuningAsset
{
    /// <summary>Colour stops by depth (−y), shallowest first.</summary>
    public List<WaterColorStop> WaterColors = new();
    public Color SkyColor = Color.FromHex("#BDE8FF");
    /// <summary>Horizontal bands the visible water is split into, each tinted for its own depth.</summary>
    public int WaterBands = 12;
    public LightRayProperties LightRays = new();
    public BubbleProperties Bubbles = new();
    public SlotProperties Weeds = new();
    public FarFishProperties FarFish = new();
    public SparkleProperties Sparkles = new();

    /// <summary>The water colour at a depth, blended between the two stops around it.</summary>
    public Color ColorAtDepth(float depth)
    {
        if (WaterColors.Count == 0) return Color.Black;
        if (depth <= WaterColors[0].Depth) return WaterColors[0].Color;
        for (var i = 1; i < WaterColors.Count; i++)
        {
            var (a, b) = (WaterColors[i - 1], WaterColors[i]);
            if (depth <= b.Depth) return Color.Lerp(a.Color, b.Color, (depth - a.Depth) / (b.Depth - a.Depth));
        }
        return WaterColors[^1].Color;
    }

    public void Validate(AssetValidator check)
    {
        check.Require(WaterColors.Count > 0, nameof(WaterColors), "must hold at least one colour stop");
        for (var i = 0; i < WaterColors.Count; i++)
        {
            check.Finite(WaterColors[i].Depth, $"{nameof(WaterColors)}[{i}].Depth");
            if (i > 0)
                check.Require(WaterColors[i].Depth > WaterColors[i - 1].Depth, $"{nameof(WaterColors)}[{i}].Depth", "must be deeper than the stop before it");
        }
        check.Require(WaterBands is >= 1 and <= 64, nameof(WaterBands), "must be 1 to 64");
        check.Nested(nameof(LightRays), LightRays);
        check.Nested(nameof(Bubbles), Bubbles);
        check.Nested(nameof(Weeds), Weeds);
        check.Nested(nameof(FarFish), FarFish);
        check.Nested(nameof(Sparkles), Sparkles);
    }
}

public sealed class WaterColorStop
{
    public float Depth;
    public Color Color;
}

public sealed class LightRayProperties : ITuningAsset
{
    public int Count = 5;
    public float Alpha = 0.35f;
    /// <summary>Camera depth at which the rays have faded out.</summary>
    public float FadeOutDepth = 30f;
    /// <summary>Degrees of slow sway.</summary>
    public float SwayAngle = 5f;
    public float SwaySpeed = 0.3f;

    public void Validate(AssetValidator check)
    {
        check.Require(Count is >= 0 and <= 32, nameof(Count), "must be 0 to 32");
        check.AtLeastZero(Alpha, nameof(Alpha));
        check.AboveZero(FadeOutDepth, nameof(FadeOutDepth));
        check.Finite(SwayAngle, nameof(SwayAngle));
        check.Finite(SwaySpeed, nameof(SwaySpeed));
    }
}

public sealed class BubbleProperties : ITuningAsset
{
    public float PerSecond = 1.5f;
    /// <summary>World units per second.</summary>
    public FloatRange RiseSpeed = new(0.5f, 1.1f);
    public FloatRange Scale = new(0.6f, 1.3f);
    /// <summary>Sideways wobble in world units.</summary>
    public float Wobble = 0.12f;
    public int MaxAlive = 24;

    public void Validate(AssetValidator check)
    {
        check.AtLeastZero(PerSecond, nameof(PerSecond));
        check.Ordered(RiseSpeed, nameof(RiseSpeed));
        check.Require(RiseSpeed.min > 0f, nameof(RiseSpeed), "must rise: min above 0");
        check.Ordered(Scale, nameof(Scale));
        check.Finite(Wobble, nameof(Wobble));
        check.Require(MaxAlive is >= 0 and <= 512, nameof(MaxAlive), "must be 0 to 512");
    }
}

/// <summary>Decorations placed one per slot down the water column, every <see cref="Spacing"/> units below <see cref="MinDepth"/>.</summary>
public class SlotProperties : ITuningAsset
{
    public float Spacing = 5f;
    public float MinDepth = 3f;
    public FloatRange Scale = new(0.8f, 1.3f);
    public float SwayAngle = 7f;
    public float SwaySpeed = 0.7f;

    public virtual void Validate(AssetValidator check)
    {
        // A slot spacing of 0 would place decorations without end.
        check.Require(float.IsFinite(Spacing) && Spacing >= 0.5f, nameof(Spacing), "must be 0.5 or more");
        check.AtLeastZero(MinDepth, nameof(MinDepth));
        check.Ordered(Scale, nameof(Scale));
        check.Finite(SwayAngle, nameof(SwayAngle));
        check.Finite(SwaySpeed, nameof(SwaySpeed));
    }
}

public sealed class FarFishProperties : SlotProperties
{
    public FloatRange Speed = new(0.25f, 0.6f);
    public float Alpha = 0.28f;
    public Color Tint = Color.FromHex("#0B2545");

    public override void Validate(AssetValidator check)
    {
        base.Validate(check);
        check.Ordered(Speed, nameof(Speed));
        check.AtLeastZero(Alpha, nameof(Alpha));
    }
}

public sealed class SparkleProperties : ITuningAsset
{
    /// <summary>Camera depth below which the glowing particles appear.</summary>
    public float StartDepth = 50f;
    public float PerSecond = 3f;
    /// <summary>Seconds each particle glows.</summary>
    public float Lifetime = 2.5f;
    public float Alpha = 0.7f;
    public int MaxAlive = 24;
    public Color Tint = Color.FromHex("#9FF6FF");

    public void Validate(AssetValidator check)
    {
        check.AtLeastZero(StartDepth, nameof(StartDepth));
        check.AtLeastZero(PerSecond, nameof(PerSecond));
        check.AboveZero(Lifetime, nameof(Lifetime));
        check.AtLeastZero(Alpha, nameof(Alpha));
        check.Require(MaxAlive is >= 0 and <= 512, nameof(MaxAlive), "must be 0 to 512");
    }
}
