using System.Runtime.CompilerServices;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;

namespace Streetguard.Engine.Tests.Core;

/// <summary>What a scene change or a destroy leaves behind: nothing the runtime still holds on to.</summary>
public sealed class ReleaseTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("scene change")]
    [InlineData("destroy")]
    public void Destroyed_behaviours_are_let_go(string how)
    {
        host.Runtime.Scenes.Registry.Register("Empty", () => { });
        var gone = Populate(how);
        host.Step(2);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.DoesNotContain(gone, w => w.IsAlive);
    }

    // The objects are made and dropped out of line, so no local of the test keeps them reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> Populate(string how)
    {
        var refs = new List<WeakReference>();
        host.Runtime.Scenes.Registry.Register("Street", () =>
        {
            for (int i = 0; i < 50; i++) refs.Add(new WeakReference(new GameObject("Walker " + i).AddComponent<Probe>()));
        });
        host.Load("Street");
        host.Step(2);
        if (how == "scene change") host.Runtime.Scenes.LoadScene("Empty");
        else foreach (var p in GameObject.FindObjectsOfType<Probe>()) GameObject.Destroy(p.GameObject);
        return refs;
    }
}
