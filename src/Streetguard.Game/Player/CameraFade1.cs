namespace Streetguard.Game.Player;

/// <summary>The first full-screen fade (see <see cref="ScreenFade{TSelf}"/>); put it on the camera it covers.</summary>
public sealed class CameraFade1 : ScreenFade<CameraFade1>
{
}
