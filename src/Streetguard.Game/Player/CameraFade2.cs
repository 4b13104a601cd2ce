namespace Streetguard.Game.Player;

/// <summary>The second fade, with an instance of its own, so it runs independently of <see cref="CameraFade1"/>.</summary>
public sealed class CameraFade2 : ScreenFade<CameraFade2>
{
}
