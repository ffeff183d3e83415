namespace Fathom.Game.Gameplay;

/// <summary>What each frame of a level looked like to the items: the time, the step and whether play was held.</summary>
public sealed class ItemFrameLog
{
    private readonly List<Frame> _frames = new();

    public readonly record struct Frame(float Time, float DeltaTime, bool Paused);

    public int Count => _frames.Count;

    public Frame this[int index] => _frames[index];

    public void Record(float time, float deltaTime, bool paused) => _frames.Add(new Frame(time, deltaTime, paused));
}
