using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;

namespace Fathom.Game.Screens.Layout;

/// <summary>
/// The loading screen alone, in a scene of its own with only the sprites it shows: a window draws it as its
/// first picture while the game itself is still being built, which then opens on the same picture.
/// </summary>
public static class LoadingSplash
{
    public sealed record Splash(Scene Scene, TextureRegistry Textures);

    /// <param name="artScale">The art's size against the 1080x1920 reference: the window's, as it is drawn once.</param>
    public static Splash Build(float artScale = 1) => Build(ArtLibrary.BuildLoading(artScale));

    /// <param name="art">From <see cref="ArtLibrary.BuildLoading"/>, painted ahead (on another core, say).</param>
    public static Splash Build(ArtAtlas art)
    {
        var textures = new TextureRegistry();
        var atlas = art.Register(textures, "loading-art");
        var scene = new Scene();
        var root = scene.CreateObject(ScreenLayoutBuilder.UiRootName);
        root.AddComponent<CanvasGroup>();
        MenuScreens.LoadingCanvas(new UiParts(scene, atlas, inlineIcons: false), root.Transform);
        scene.Activate();
        return new Splash(scene, textures);
    }
}
