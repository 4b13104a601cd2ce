using Streetguard.Engine.Core;

namespace Streetguard.Engine.Device;

/// <summary>The application of the current runtime.</summary>
public static class Application
{
    /// <summary>Asks the host to close at the end of the frame.</summary>
    public static void Quit()
    {
        Log.Info("Application quit requested.");
        Runtime.Current.App.RequestQuit();
    }

    public static bool HasFocus => Runtime.Current.App.HasFocus;
    public static string DataDirectory => Runtime.Current.App.DataDirectory;
}
