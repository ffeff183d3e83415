/*
 * Builds and drives the small scene that the UI tests share. A test adds its canvases, panels and
 * buttons, calls Start once, and then sets the pointer with Press or Release and runs a frame with
 * Host.Step for it to take effect. Results come from Clicks, which the buttons' own callbacks
 * fill, from the gameplay probe, and from the recorder that Draw returns.
 */
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;

namespace Fathom.Engine.Tests.UI;

/// <summary>
/// A scene with an event system, canvases, and panels and buttons placed by centre and size (the centre measured from
/// the parent's top-left corner), and a gameplay probe.
/// </summary>
public sealed class UiFixture
{
    public sealed class GameplayProbe : Component
    {
        public int PointerDowns;
        public int PointerUps;
        /// <summary>
        /// Counts frames in which Input reports a press or release. A pointer event taken by the UI
        /// is hidden from Input and leaves the counts alone.
        /// </summary>
        protected override void Update()
        {
            if (Input.GetPointerDown()) PointerDowns++;
            if (Input.GetPointerUp()) PointerUps++;
        }
    }

    public UiFixture()
    {
        Scene = new Scene();
        var events = Scene.CreateObject("EventSystem");
        Events = events.AddComponent<EventSystem>();
        Module = events.AddComponent<PointerInputModule>();
        Gameplay = Scene.CreateObject("Player").AddComponent<GameplayProbe>();
        Host = new HeadlessHost(Scene);
        var tex = new TextureRegistry().Add("ui", new PixelImage(64, 64));
        // The borders make this sprite sliceable. The pressed one has none, so tests can tell the
        // two apart by the kind of command recorded.
        ButtonSprite = new Sprite("button", tex, new AtlasRegion(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 1, new SpriteBorders(8, 8, 8, 8));
        PressedSprite = new Sprite("button.pressed", tex, new AtlasRegion(32, 0, 32, 32), new Vector2(0.5f, 0.5f), 1);
    }

    public Scene Scene { get; }
    public EventSystem Events { get; }
    public PointerInputModule Module { get; }
    public GameplayProbe Gameplay { get; }
    public HeadlessHost Host { get; }
    public Sprite ButtonSprite { get; }
    public Sprite PressedSprite { get; }
    public Dictionary<string, int> Clicks { get; } = new();

    public Canvas AddCanvas(string name, int sortOrder = 0, bool hitTester = true)
    {
        var obj = Scene.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // The hit-tester is attached even when off, so tests can find it and switch it later.
        obj.AddComponent<GraphicRaycaster>().Enabled = hitTester;
        return canvas;
    }

    public SceneObject AddPanel(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var obj = Scene.CreateObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        // With both anchors on the parent's top-left corner there is no span to add, so SizeDelta
        // is the full size.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = center;
        rt.SizeDelta = size;
        return obj;
    }

    public Button AddButton(string name, Transform parent, Vector2 center, Vector2? size = null)
    {
        var obj = AddPanel(name, parent, center, size ?? new Vector2(300, 120));
        var image = obj.AddComponent<Image>();
        image.Sprite = ButtonSprite;
        image.Type = ImageType.Sliced;
        var button = obj.AddComponent<Button>();
        // Counts are kept by name. A second button with the same name would reset the count and
        // then share it, so names must be unique within a test.
        Clicks[name] = 0;
        button.OnClick.Add(() => Clicks[name]++);
        return button;
    }

    public RecordingRenderer Draw()
    {
        // A new recorder for each call keeps earlier results intact for comparison.
        var rec = new RecordingRenderer();
        new FrameBuilder().Draw(Scene, rec);
        return rec;
    }

    public void Start()
    {
        // Activation comes before the first frame. Exactly one frame runs here, and tests on the
        // frame count rely on that.
        Scene.Activate();
        Host.Step();
    }

    /// <summary>
    /// The pointer stays down in later frames too, until Release or another Press replaces the
    /// snapshot.
    /// </summary>
    public void Press(Vector2 at) => Host.Input = new InputSnapshot(true, at);

    public void Release(Vector2 at) => Host.Input = new InputSnapshot(false, at);
}
