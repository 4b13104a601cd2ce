using Streetguard.Content.City;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.UI;

namespace Streetguard.Content.Scenes;

/// <summary>
/// Builds a menu's city after the menu is on screen: the first frame shows the UI over a plain colour, the city is
/// then built a part per frame under that cover (the UI keeps taking clicks and keys in between), the window host is
/// asked to make its textures and meshes ready, and the cover fades out over <see cref="FadeSeconds"/>.
/// </summary>
public sealed class MenuBackdropLoader : Behaviour
{
    /// <summary>How long the plain cover takes to fade once the city is in.</summary>
    public const float FadeSeconds = 0.3f;

    private IEnumerator<CityBuild?>? steps;
    private bool shownOnce;
    private bool preparing;
    private float faded;
    private int cullingMask;

    public MenuCameraDrift Drift { get; set; } = null!;
    public Camera Camera { get; set; } = null!;

    /// <summary>The plain colour in front of the city until it has faded in.</summary>
    public Image Cover { get; set; } = null!;

    public int FirstShot { get; set; }

    /// <summary>The city once every part is built (null before).</summary>
    public CityBuild? City { get; private set; }

    /// <summary>Whether the city is built and the cover gone.</summary>
    public bool Done { get; private set; }

    protected override void OnUpdate()
    {
        if (Done) return;
        if (!shownOnce)
        {
            // This frame is the first one drawn: the UI alone, nothing built yet.
            shownOnce = true;
            return;
        }
        if (City == null)
        {
            BuildStep();
            return;
        }
        if (preparing)
        {
            // The host made the city's textures, meshes and shaders ready before this frame (all cores on the
            // textures): now it is drawn, still under the cover, and the fade starts on the next frame.
            preparing = false;
            Camera.CullingMask = cullingMask;
            Camera.Clear = CameraClear.Sky;
            return;
        }
        // Frame time is capped, so a slow frame cannot skip the fade.
        faded += MathF.Min(Time.UnscaledDelta, 1f / 30f);
        float cover = 1f - Math.Clamp(faded / FadeSeconds, 0f, 1f);
        Cover.Color = Cover.Color with { A = cover };
        if (cover <= 0f)
        {
            Cover.GameObject.SetActive(false);
            Done = true;
        }
    }

    /// <summary>
    /// Builds the whole city at once, in the scene's build: for a menu reached from another screen, which stays on
    /// show until the new one is whole (a city, a plain screen, then the city again would be a flash).
    /// </summary>
    public void BuildNow()
    {
        steps ??= CityBuilder.BuildInSteps(CityLayouts.ForMode(1), night: false, navigation: false);
        while (steps.MoveNext())
            if (steps.Current is CityBuild city)
            {
                steps.Dispose();
                City = city;
                UseCity(city);
                break;
            }
        if (City == null) throw new InvalidOperationException("The menu city's build ended without a result.");
        Camera.Clear = CameraClear.Sky;
        Cover.GameObject.SetActive(false);
        Done = true;
    }

    private void UseCity(CityBuild city)
    {
        Drift.Shots = MenuScenery.StreetShots(city.Areas.All);
        Drift.FirstShot = FirstShot;
        Drift.Restart();
    }

    private void BuildStep()
    {
        steps ??= CityBuilder.BuildInSteps(CityLayouts.ForMode(1), night: false, navigation: false);
        using (Runtime.Current.Objects.BeginBuild())
            if (!steps.MoveNext()) throw new InvalidOperationException("The menu city's build ended without a result.");
        if (steps.Current is not CityBuild city) return;
        steps.Dispose();
        City = city;
        UseCity(city);
        // Not drawn in this frame: drawn now, the city's textures would be made one by one on this thread.
        cullingMask = Camera.CullingMask;
        Camera.CullingMask = 0;
        Runtime.Current.Render.RequestPrewarm();
        preparing = true;
    }
}
