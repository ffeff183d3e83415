namespace Fathom.Engine.Core;

/// <summary>The UI event system's turn at the start of a frame: it may consume the press.</summary>
public interface IUiInputStage
{
    void ProcessInput(Scene scene);
}

/// <summary>Bodies move by velocity × dt, then begin-overlap callbacks are delivered.</summary>
public interface IContactStage
{
    void Step(Scene scene, float deltaTime);
}

/// <summary>Tweens advance and fire their completions.</summary>
public interface ITweenStage
{
    void Step(float deltaTime, float unscaledDeltaTime);
}
