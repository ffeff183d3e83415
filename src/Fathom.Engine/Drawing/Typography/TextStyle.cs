using System.Numerics;

namespace Fathom.Engine.Drawing.Typography;

/// <summary>How a text component's runs are drawn, gathered once per draw.</summary>
internal readonly record struct TextStyle(
    TextFont Font, float Size, Color Color, Color Face, TextEffects Effects,
    Color OutlineColor, float OutlineWidth, Color ShadowColor, Vector2 ShadowOffset, bool Tabular);
