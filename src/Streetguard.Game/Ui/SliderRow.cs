using Streetguard.Engine.UI;

namespace Streetguard.Game.Ui;

/// <summary>A labelled slider with a read-out that follows its value.</summary>
public sealed record SliderRow(Slider Slider, Text Label, Text ValueText);
