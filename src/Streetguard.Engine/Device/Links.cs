using Streetguard.Engine.Core;

namespace Streetguard.Engine.Device;

/// <summary>Link opening of the current runtime.</summary>
public static class Links
{
    public static bool Open(string? url) => Runtime.Current.Links.Open(url);
}
