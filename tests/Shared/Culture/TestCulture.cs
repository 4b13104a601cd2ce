using System.Globalization;
using System.Runtime.CompilerServices;

namespace Streetguard.Tests.Shared.Culture;

/// <summary>
/// Puts the test host under the culture named by <see cref="VariableName"/> (for example de-DE or tr-TR) before any
/// test runs, for every thread the runner starts. The host does not take the culture from LANG reliably, and the
/// culture runs exist to catch number and text handling that depends on it.
/// </summary>
internal static class TestCulture
{
    public const string VariableName = "STREETGUARD_TEST_CULTURE";

    /// <summary>The culture the variable asks for, or null when it is unset.</summary>
    public static string? Requested => Environment.GetEnvironmentVariable(VariableName) is { Length: > 0 } name ? name : null;

    [ModuleInitializer]
    internal static void Apply()
    {
        if (Requested is not { } name) return;
        var culture = CultureInfo.GetCultureInfo(name);
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }
}
