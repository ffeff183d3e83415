using System.Numerics;

namespace Fathom.Engine.Drawing;

/// <summary>
/// An orthographic camera looking down -z at its transform's x and y (its rotation is not used). It sees
/// <see cref="OrthographicSize"/> world units above and below its centre; the portrait 1080x1920 frame
/// gives a 9:16 view, so the default sees 5.625 x 10 units at 192 reference pixels per unit. World y is up,
/// screen y is down.
/// </summary>
public sealed class Camera : Component
{
    public const float DefaultOrthographicSize = 5f;

    private float _size = DefaultOrthographicSize;
    internal int Sequence;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => _size;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"the camera's half-height must be above 0, got {value}");
            _size = value;
        }
    }

    public Color BackgroundColor { get; set; } = Color.FromHex("#01497C");

    public float Aspect => ReferenceScreen.Width / ReferenceScreen.Height;
    public float HalfWidth => _size * Aspect;
    public float PixelsPerUnit => ReferenceScreen.Height / (2 * _size);

    /// <summary>What the camera sees in world units; (X, Y) is the bottom-left corner.</summary>
    public Rect ViewRect
    {
        get
        {
            var c = Center;
            return new Rect(c.X - HalfWidth, c.Y - _size, 2 * HalfWidth, 2 * _size);
        }
    }

    private Vector2 Center
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>A world point in reference pixels (y down from the top).</summary>
    public Vector2 WorldToScreen(Vector3 world) => View(FallbackTextMeasurer.Instance, null).ToScreen(world);

    /// <summary>A reference-pixel point in the world, at z = 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = Center;
        var ppu = PixelsPerUnit;
        return new Vector3(
            c.X + (screen.X - ReferenceScreen.Width / 2) / ppu,
            c.Y - (screen.Y - ReferenceScreen.Height / 2) / ppu,
            0);
    }

    /// <summary>True when a circle of the radius around the point overlaps the view.</summary>
    public bool Sees(Vector3 point, float radius = 0) => View(FallbackTextMeasurer.Instance, null).Sees(point, radius);

    /// <summary>The enabled camera that draws a scene: the earliest in scene order.</summary>
    public static Camera? MainOf(Scene scene) => SceneDrawables.Of(scene).MainCamera();

    /// <summary>Shifts what the camera draws (and <see cref="WorldToScreen"/>), in world units, without moving the
    /// camera: a screen shake. The follow and <see cref="ScreenToWorld"/> ignore it.</summary>
    public Vector2 DrawOffset { get; set; }

    internal WorldView View(ITextMeasurer measurer, InlineSpriteSheet? sprites) => new(Center + DrawOffset, _size, measurer, sprites);

    protected internal override void Awake() => Sequence = DrawOrder.Next();

    protected internal override void OnEnable()
    {
        var cams = SceneDrawables.Of(SceneObject.Scene!).Cameras;
        if (!cams.Contains(this)) cams.Add(this);
    }

    protected internal override void OnDisable() => SceneObject.Scene?.FindSystem<SceneDrawables>()?.Cameras.Remove(this);
}
