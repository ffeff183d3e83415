using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Game.Art;

/// <summary>A drawn sprite before packing: its pixels and how it is placed.</summary>
internal sealed record SpriteArt(string Name, PixelImage Image, Vector2 Pivot, float PixelsPerUnit, SpriteBorders? Borders = null);
