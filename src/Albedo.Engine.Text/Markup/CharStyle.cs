using Albedo.Engine.Core;

namespace Albedo.Engine.Text.Markup;

/// <summary>
/// The style of a stretch of text. Size is a factor of the label's base size, so auto-size scales tagged
/// sizes with everything else.
/// </summary>
internal readonly record struct CharStyle(Color Color, bool Bold, bool Italic, float SizeFactor);

/// <summary>An inline sprite tag, standing in the plain text as U+FFFC at <see cref="CharIndex"/>.</summary>
internal readonly record struct SpriteRef(int CharIndex, string SheetName, int Index, bool Tinted);
