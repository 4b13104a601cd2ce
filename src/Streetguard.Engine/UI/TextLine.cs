namespace Streetguard.Engine.UI;

/// <summary>One laid-out line: its text and width (font-size units).</summary>
public readonly record struct TextLine(string Text, float Width);
