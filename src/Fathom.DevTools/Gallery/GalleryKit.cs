/*
 * Builds the gallery's live samples at fixed places measured from the bottom of the reference
 * screen, whatever the height of the tiles above. Add puts the buttons, texts and meter on the
 * card as its children, then sets the fading panel and the bubble emitter to its right. Prewarm is
 * a separate step that the gallery runs once the scene is active; it finds the emitter by the name
 * Add gave it.
 */
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.Tweening;
using Fathom.Engine.UI;
using Fathom.Game.Art;

namespace Fathom.DevTools.Gallery;

/// <summary>
/// The live part of the gallery along the bottom: a cream card with a button in each state, rich text with
/// inline icons and a half-full meter; beside it a panel fading in and out over rising bubbles.
/// </summary>
public static class GalleryKit
{
    public const float Height = 372;
    public const float FadeSeconds = 2;
    public const float FadedAlpha = 0.2f;
    public const string BubblesName = "Bubbles";

    private const float CardWidth = 640;
    private const string ButtonText = "Play";

    /// <summary>
    /// The card's top edge: the screen height less the 40 margin and the 372 height, so it ends one
    /// margin above the bottom.
    /// </summary>
    public static float Top => ReferenceScreen.Height - GalleryScene.Margin - Height;

    internal static void Add(Scene scene, Transform canvas, SpriteAtlas atlas, Camera camera)
    {
        var top = Top;
        var left = GalleryScene.Margin;
        var card = GalleryUi.Picture(scene, "Kit Card", canvas, new Rect(left, top, CardWidth, Height), atlas[SpriteNames.Panel], sliced: true).Transform;

        // Buttons: live normal and disabled ones, and the pressed look as it shows while held.
        string[] looks = ["normal", "pressed", "disabled"];
        for (var i = 0; i < looks.Length; i++)
        {
            // Centres of three equal columns: 640 * 1/6, 3/6 and 5/6 give about 107, 320 and 533.
            // The 6 is twice the number of looks and must change with it.
            var center = new Vector2(CardWidth * (2 * i + 1) / 6f, 90);
            AddButton(scene, card, atlas, looks[i], center);
            GalleryUi.OnCream(scene, $"Button {looks[i]} caption", card, new Rect(center.X - 90, 154, 180, 28), looks[i], 24, TextAnchor.MiddleCenter);
        }

        var counter = GalleryUi.OnCream(scene, "Rich Counter", card, new Rect(36, 184, CardWidth - 72, 76), "<sprite=1>12,345", 64,
            TextAnchor.MiddleLeft, TextFont.Display);
        counter.Tabular = true;
        GalleryUi.OnCream(scene, "Rich Warning", card, new Rect(36, 258, CardWidth - 72, 48),
            "Skip the <color=#FF5A5F>danger</color> with <sprite=0>", 40);

        var meterRect = new Rect(36, 310, 440, 44);
        GalleryUi.Picture(scene, "Meter Back", card, meterRect, atlas[SpriteNames.MeterBack], sliced: true);
        // Inset by 6 at the sides and 5 above and below, so the back shows as a rim around the
        // fill.
        var fill = GalleryUi.Picture(scene, "Meter Fill", card, new Rect(meterRect.X + 6, meterRect.Y + 5, meterRect.Width - 12, meterRect.Height - 10),
            atlas[SpriteNames.MeterFill], sliced: true);
        // The caption below states this value as fixed text, so change both together.
        fill.FillAmount = 0.5f;
        GalleryUi.OnCream(scene, "Meter Caption", card, new Rect(meterRect.Right + 16, meterRect.Y - 4, 130, meterRect.Height + 8), "meter 50%", 28);

        // The space right of the card: it starts at 40 + 640 + 30 = 710 and is 1080 - 80 - 640 -
        // 30 = 330 wide, ending at the right margin. The bubbles start from its middle, x = 875.
        AddFadingPanel(scene, canvas, atlas, new Rect(left + CardWidth + 30, top + 10, 1080 - 2 * left - CardWidth - 30, 170));
        AddBubbles(scene, atlas, camera, new Vector2(left + CardWidth + 30 + (1080 - 2 * left - CardWidth - 30) / 2, ReferenceScreen.Height - 30));
        GalleryUi.OnWater(scene, "Bubbles caption", canvas, new Rect(left + CardWidth + 30, ReferenceScreen.Height - 80, 1080 - 2 * left - CardWidth - 30, 32),
            "bubbles", 24, TextAnchor.MiddleCenter);
    }

    /// <summary>Runs the bubbles ahead, so the first frame already shows a steady stream.</summary>
    internal static void Prewarm(Scene scene)
    {
        // Without an emitter of that name there is nothing to run ahead, and the call does
        // nothing.
        if (scene.Find(BubblesName)?.GetComponent<ParticleEmitter>() is not { } bubbles) return;
        // 240 steps of 1/60 s make 4 seconds, longer than the longest bubble life of 3.2, so the
        // first bubbles have already died and the stream has settled. Raise the count if Lifetime
        // grows past that.
        for (var i = 0; i < 240; i++) bubbles.Simulate(1 / 60f);
    }

    private static void AddButton(Scene scene, Transform card, SpriteAtlas atlas, string look, Vector2 center)
    {
        var obj = GalleryUi.Box(scene, $"Button {look}", card, center, new Vector2(176, 120));
        // Added directly, because Picture turns RaycastTarget off and a live button must receive
        // the pointer.
        var image = obj.AddComponent<Image>();
        image.Type = ImageType.Sliced;
        image.Sprite = atlas[SpriteNames.Button(SpriteNames.ButtonColor.Yellow,
            look == "pressed" ? SpriteNames.ButtonLook.Pressed : SpriteNames.ButtonLook.Normal)];
        var label = GalleryUi.OnWater(scene, $"Button {look} label", obj.Transform, new Rect(0, -4, 176, 120), ButtonText, 48, TextAnchor.MiddleCenter);
        var labelRect = label.GetComponent<RectTransform>()!;
        if (look == "pressed")
        {
            // A picture of the held look: the baked sprite, with the label as far down as the face.
            labelRect.AnchoredPosition += new Vector2(0, 6);
            // Leaves before a Button is added, so this one stays a still image and keeps its look
            // whatever the pointer does.
            return;
        }
        var button = obj.AddComponent<Button>();
        if (look == "disabled")
        {
            // The look greys out only the tint (white stays white); the baked sprite is the grey, half-clear face.
            button.Interactable = false;
            button.DisabledSprite = atlas[SpriteNames.Button(SpriteNames.ButtonColor.Yellow, SpriteNames.ButtonLook.Disabled)];
            // Full alpha, because the sprite is already half clear and a second fade would make it
            // fainter still.
            button.DisabledAlpha = 1;
            return;
        }
        button.PressedSprite = atlas[SpriteNames.Button(SpriteNames.ButtonColor.Yellow, SpriteNames.ButtonLook.Pressed)];
        // Zero offset and full brightness switch off the button's own press effect, which would
        // otherwise add to the lower, darker face in the sprite.
        button.PressedOffset = 0;
        button.PressedBrightness = 1;
        // Shifts the label by its default depth of 6, the same distance as the still pressed
        // sample above; keep the two equal.
        var sink = obj.AddComponent<PressedLabelSink>();
        sink.Button = button;
        sink.Label = labelRect;
    }

    private static void AddFadingPanel(Scene scene, Transform canvas, SpriteAtlas atlas, Rect rect)
    {
        var panel = GalleryUi.Picture(scene, "Fading Panel", canvas, rect, atlas[SpriteNames.Panel], sliced: true).SceneObject;
        // The title and note are children of the panel, so one group alpha covers the picture and
        // its texts together.
        panel.AddComponent<CanvasGroup>();
        var title = GalleryUi.OnCream(scene, "Fading Panel Title", panel.Transform, new Rect(0, 34, rect.Width, 56), "Fading panel", 40, TextAnchor.MiddleCenter);
        // A soft shadow that must fade with its text, not show through it.
        title.Shadow = true;
        title.ShadowColor = new Color(0.04f, 0.15f, 0.27f, 0.35f);
        title.ShadowOffset = new Vector2(0, 4);
        GalleryUi.OnCream(scene, "Fading Panel Note", panel.Transform, new Rect(0, 92, rect.Width, 40), "ping-pong, 2 s each way", 24, TextAnchor.MiddleCenter);
        var fade = panel.AddComponent<FadeAnimation>();
        fade.FromAlpha = 1;
        fade.TargetAlpha = FadedAlpha;
        fade.Duration = FadeSeconds;
        fade.Ease = Ease.InOutSine;
        fade.AutoPlay = true;
        // Each end starts the opposite run, so the fade loops without end: 2 s down to 0.2, 2 s
        // back to 1. The note's text repeats the 2 s by hand and must follow FadeSeconds.
        fade.OnComplete = () => fade.PlayBackwards();
        fade.OnBackwardsComplete = () => fade.Play();
    }

    private static void AddBubbles(Scene scene, SpriteAtlas atlas, Camera camera, Vector2 screenOrigin)
    {
        var obj = scene.CreateObject(BubblesName);
        // The origin comes in screen pixels, but the emitter lives in the world, so it goes
        // through the camera.
        obj.Transform.LocalPosition = camera.ScreenToWorld(screenOrigin);
        var bubbles = obj.AddComponent<ParticleEmitter>();
        bubbles.Sprite = atlas[SpriteNames.Bubble];
        bubbles.EmissionRate = 7;
        // A strip 300 screen pixels wide and without height, turned into world units, so the
        // bubbles start along one line.
        bubbles.EmitArea = new Vector2(300 / camera.PixelsPerUnit, 0);
        bubbles.Direction = 90;
        bubbles.Spread = 16;
        bubbles.StartSpeed = new ParticleRange(0.45f, 0.8f);
        bubbles.Lifetime = new ParticleRange(2.2f, 3.2f);
        bubbles.StartSize = new ParticleRange(0.1f, 0.24f);
        bubbles.StartColorA = Color.White;
        bubbles.StartColorB = Color.White.WithAlpha(0.7f);
        bubbles.SortingOrder = 10;
    }
}
