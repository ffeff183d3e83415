using System.Globalization;
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Game.Foundation;
using Fathom.Game.Progress;

namespace Fathom.Game.Presentation.Progress;

/// <summary>During a run, a dotted line across the water at the deepest dive so far, with its depth.</summary>
public sealed class BestDiveMarker : Component
{
    public const int Order = 8;
    private const float HalfWidth = 2.8f, Dash = 0.2f, Gap = 0.16f, Thickness = 0.045f, Inset = 0.25f;

    public TextMesh? Label;

    /// <summary>Makes the marker, hidden until a run starts; one per scene.</summary>
    public static BestDiveMarker Create(Scene scene, Sprite pixel)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject("BestDiveMarker");
        var marker = root.AddComponent<BestDiveMarker>();
        var line = scene.CreateObject("BestDiveLine", root.Transform);
        for (var x = -HalfWidth; x + Dash <= HalfWidth; x += Dash + Gap)
        {
            var dash = scene.CreateObject("BestDiveDash", line.Transform);
            dash.Transform.LocalPosition = new Vector3(x + Dash / 2, 0, 0);
            var sr = dash.AddComponent<SpriteRenderer>();
            sr.Sprite = pixel;
            sr.Color = Color.White.WithAlpha(0.75f);
            sr.SortingOrder = Order;
            dash.Transform.LocalScale = new Vector3(Dash * pixel.PixelsPerUnit / pixel.Rect.Width, Thickness * pixel.PixelsPerUnit / pixel.Rect.Height, 1);
        }
        var label = scene.CreateObject("BestDiveLabel", root.Transform);
        label.Transform.LocalPosition = new Vector3(-HalfWidth + Inset, 0.08f, 0);
        var text = label.AddComponent<TextMesh>();
        text.Font = TextFont.Display;
        text.FontSize = 0.3f;
        text.Alignment = TextAnchor.LowerLeft;
        text.Outline = true;
        text.Tabular = true;
        text.SortingOrder = Order;
        marker.Label = text;
        // Made before or after the scene is activated: hidden either way until a run starts.
        marker.Show(false);
        return marker;
    }

    protected override void OnEnable()
    {
        EventService.Level.OnStart.Subscribe(_ => ShowBest());
        EventService.UI.OnBackToMenu.Subscribe(_ => Show(false));
    }

    private void ShowBest()
    {
        var best = ProgressKeeper.Current?.Records?.DeepestDive ?? 0;
        Show(best > 0);
        if (best <= 0) return;
        Transform.Position = new Vector3(0, -best, 0);
        if (Label is not null) Label.Content = "Best " + best.ToString("N0", CultureInfo.InvariantCulture) + " m";
    }

    // The children come and go; the marker itself stays active to hear the events.
    private void Show(bool shown)
    {
        foreach (var child in Transform.Children) child.SceneObject.SetActive(shown);
    }
}
