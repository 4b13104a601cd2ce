using System.Globalization;
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.UI;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Ui;

namespace Streetguard.Game.Frontend;

/// <summary>
/// The screenshot key, in every scene: it saves the frame as a PNG in the data folder's "screenshots" folder, named by
/// the date and time ("screenshot-2026-12-31-170512.png", with "-2", "-3" … when that name is taken), and says so in a
/// short notice at the top of the screen and in the log. A folder that cannot be made, a frame that cannot be written
/// or a run without frames is said the same way; nothing stops. While the key screen waits for a key, the key is
/// the player's choice, not a screenshot.
/// </summary>
public sealed class ScreenshotKey : Behaviour
{
    public const string FolderName = "screenshots";
    public const string ObjectName = "Screenshot Key";
    public const string NoticeName = "ScreenshotNotice";
    /// <summary>Above the scenes' canvases and the advert overlay: the notice is seen whatever covers the screen.</summary>
    public const int SortOrder = 30100;
    /// <summary>Real seconds the notice stays (menus and pauses stop scaled time).</summary>
    public const float NoticeSeconds = 3f;

    /// <summary>The notice's pill and its text.</summary>
    public GameObject? noticeBox;
    public Text? noticeText;

    /// <summary>The wall clock the file names come from.</summary>
    public Func<DateTime> Now = static () => DateTime.Now;

    private float noticeLeft;
    // Names handed out but not yet written: two shots in one second must not share one.
    private readonly HashSet<string> reserved = new(StringComparer.Ordinal);

    /// <summary>The runtime's screenshot key, made on the first call and kept across scene loads.</summary>
    public static ScreenshotKey Attach(Runtime runtime)
    {
        foreach (var existing in GameObject.FindObjectsOfType<ScreenshotKey>())
            if (Alive(existing)) return existing;
        GameObject root;
        ScreenshotKey key;
        using (runtime.Objects.BeginBuild())
        {
            root = new GameObject(runtime, ObjectName);
            root.AddComponent<Canvas>().SortOrder = SortOrder;
            RectTransform.Of(root).Stretch();
            key = root.AddComponent<ScreenshotKey>();
            key.noticeText = UiKit.Caption(root.Transform, NoticeName, "", AnchorPreset.Top, new Vector2(0, 16), new Vector2(620, 44));
            key.noticeBox = key.noticeText.Transform.Parent!.GameObject;
            key.noticeBox.SetActive(false);
        }
        GameObject.DontDestroyOnLoad(root);
        return key;
    }

    protected override void OnUpdate()
    {
        if (Input.GetButtonDown(PlayerBindings.Screenshot) && !KeyScreenWaiting()) Take();
        if (noticeLeft <= 0f) return;
        noticeLeft -= Time.UnscaledDelta;
        if (noticeLeft <= 0f && Alive(noticeBox)) noticeBox!.SetActive(false);
    }

    private static bool KeyScreenWaiting()
    {
        foreach (var panel in GameObject.FindObjectsOfType<DesktopSettingsPanel>())
            if (panel.Capturing >= 0) return true;
        return false;
    }

    /// <summary>Asks for the frame being run to be saved; the notice and the log say how it went.</summary>
    public void Take()
    {
        var rt = GameObject.Runtime;
        string dataDir = rt.App.DataDirectory;
        if (!rt.Render.Screenshots.FramesAvailable)
        {
            // The request says why in the log; the name is only for that line.
            rt.Render.RequestScreenshot(Path.Combine(dataDir, FolderName, FileName(Now(), 1)), r => ShowNotice("No screenshot: " + r.Problem));
            return;
        }
        if (string.IsNullOrEmpty(dataDir))
        {
            Log.Warn("Screenshot not taken: this run has no data folder.");
            ShowNotice("No screenshot: there is no data folder");
            return;
        }
        string folder = Path.Combine(dataDir, FolderName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"Screenshot not taken: the folder '{folder}' cannot be made ({e.Message}).");
            ShowNotice("No screenshot: the screenshots folder cannot be made");
            return;
        }
        string name = FreeName(folder, Now());
        reserved.Add(name);
        rt.Render.RequestScreenshot(Path.Combine(folder, name), r =>
        {
            reserved.Remove(name);
            ShowNotice(r.Saved ? "Saved " + name : "Screenshot not saved: " + r.Problem);
        });
    }

    /// <summary>"screenshot-2026-12-31-170512.png"; from the second on, "screenshot-2026-12-31-170512-2.png" and so on.</summary>
    public static string FileName(DateTime at, int number) =>
        "screenshot-" + at.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture) +
        (number > 1 ? "-" + number.ToString(CultureInfo.InvariantCulture) : "") + ".png";

    private string FreeName(string folder, DateTime at)
    {
        for (int n = 1; ; n++)
        {
            string name = FileName(at, n);
            if (!reserved.Contains(name) && !File.Exists(Path.Combine(folder, name))) return name;
        }
    }

    private void ShowNotice(string text)
    {
        if (!Alive(noticeBox) || noticeText == null) return;
        noticeText.Value = text;
        noticeBox!.SetActive(true);
        noticeLeft = NoticeSeconds;
    }
}
