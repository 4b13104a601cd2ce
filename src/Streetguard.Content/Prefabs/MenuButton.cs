using Streetguard.Engine.UI;

namespace Streetguard.Content.Prefabs;

/// <summary>Buttons of the menus and the screens they open.</summary>
public static class MenuButton
{
    /// <summary>A button whose handler plays its own click (the menus' components click through the sound service).</summary>
    public static Button Silent(Button button, Action onClick)
    {
        button.ClickSound = static () => { };
        button.OnClick.AddListener(onClick);
        return button;
    }
}
