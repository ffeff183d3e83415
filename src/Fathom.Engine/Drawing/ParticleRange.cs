namespace Fathom.Engine.Drawing;

/// <summary>A range a particle's start value is drawn from, both ends included, with the shared random generator.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public float Sample() => Min == Max ? Min : GameRandom.Range(Min, Max);

    public static implicit operator ParticleRange(float value) => new(value, value);
}
