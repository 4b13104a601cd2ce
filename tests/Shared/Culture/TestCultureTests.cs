using System.Globalization;

namespace Streetguard.Tests.Shared.Culture;

public class TestCultureTests
{
    // In a culture run: the tests really run under the culture asked for, with its own number and casing rules, on
    // the runner's threads. In a plain run the initializer itself is put through one culture change and undone.
    [Fact]
    public async Task Tests_run_under_the_culture_the_environment_asks_for()
    {
        if (TestCulture.Requested is { } name)
        {
            await AssertCulture(name, onNewThread: true);
            return;
        }

        var (current, ui, defaults, defaultsUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture,
            CultureInfo.DefaultThreadCurrentCulture, CultureInfo.DefaultThreadCurrentUICulture);
        try
        {
            Environment.SetEnvironmentVariable(TestCulture.VariableName, "tr-TR");
            TestCulture.Apply();
            // No thread is started here: it would keep the culture after the test puts it back.
            await AssertCulture("tr-TR", onNewThread: false);
        }
        finally
        {
            Environment.SetEnvironmentVariable(TestCulture.VariableName, null);
            CultureInfo.DefaultThreadCurrentCulture = defaults;
            CultureInfo.DefaultThreadCurrentUICulture = defaultsUi;
            CultureInfo.CurrentCulture = current;
            CultureInfo.CurrentUICulture = ui;
        }
    }

    private static async Task AssertCulture(string name, bool onNewThread)
    {
        Assert.Equal(name, CultureInfo.CurrentCulture.Name);
        Assert.Equal(name, CultureInfo.DefaultThreadCurrentCulture?.Name);
        if (onNewThread) Assert.Equal(name, await Task.Factory.StartNew(() => CultureInfo.CurrentCulture.Name, TaskCreationOptions.LongRunning));
        string separator = CultureInfo.GetCultureInfo(name).NumberFormat.NumberDecimalSeparator;
        Assert.Equal("1" + separator + "5", 1.5.ToString());
        if (name.StartsWith("tr", StringComparison.Ordinal)) Assert.Equal("İ", "i".ToUpper());
        if (name.StartsWith("de", StringComparison.Ordinal)) Assert.Equal(",", separator);
    }
}
