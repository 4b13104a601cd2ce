using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// The immediate-drawing commands recorded during a camera's post-render hooks, which the renderer replays
/// right after them. Misuse (a vertex outside Begin/End, popping more than was pushed, a material change
/// inside a primitive) is dropped with one warning per kind, so the replay always sees balanced commands.
/// </summary>
public sealed class ImmediateBuffer
{
    /// <summary>Deepest matrix stack accepted.</summary>
    public const int MaxStackDepth = 16;

    /// <summary>Most commands recorded per camera; more are dropped.</summary>
    public const int Capacity = 65536;

    private readonly Runtime runtime;
    private readonly List<ImmediateCommand> commands = new();
    private readonly HashSet<string> warned = new();
    private int depth;
    private bool inPrimitive;

    internal ImmediateBuffer(Runtime runtime) => this.runtime = runtime;

    public IReadOnlyList<ImmediateCommand> Commands => commands;
    public int StackDepth => depth;
    public bool InPrimitive => inPrimitive;

    public void PushMatrix()
    {
        if (depth >= MaxStackDepth) { Warn("PushMatrix", $"matrix stack is full ({MaxStackDepth})"); return; }
        depth++;
        Record(new ImmediateCommand(ImmediateOp.PushMatrix));
    }

    public void PopMatrix()
    {
        if (depth == 0) { Warn("PopMatrix", "nothing was pushed"); return; }
        if (inPrimitive) End();
        depth--;
        Record(new ImmediateCommand(ImmediateOp.PopMatrix));
    }

    /// <summary>Projection of the unit square: (0, 0) bottom-left to (1, 1) top-right of the camera's view; model matrix reset.</summary>
    public void LoadOrtho() => Outside("LoadOrtho", new ImmediateCommand(ImmediateOp.LoadOrtho));

    public void LoadIdentity() => Outside("LoadIdentity", new ImmediateCommand(ImmediateOp.LoadIdentity));

    public void SetMaterial(Material material)
    {
        if (material == null) { Warn("SetMaterial", "material is null"); return; }
        Outside("SetMaterial", new ImmediateCommand(ImmediateOp.SetMaterial, Material: material));
    }

    public void Begin(PrimitiveMode mode)
    {
        if (inPrimitive) { Warn("Begin", "Begin inside Begin; the open primitive was ended"); End(); }
        inPrimitive = true;
        Record(new ImmediateCommand(ImmediateOp.Begin, Mode: mode));
    }

    /// <summary>Colour of the following vertices (multiplies the material colour).</summary>
    public void Color(Color c)
    {
        if (!inPrimitive) { Warn("Color", "Color outside Begin/End"); return; }
        Record(new ImmediateCommand(ImmediateOp.Color, new Vector4(c.R, c.G, c.B, c.A)));
    }

    public void Vertex3(float x, float y, float z)
    {
        if (!inPrimitive) { Warn("Vertex3", "Vertex3 outside Begin/End"); return; }
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z)) { Warn("Vertex3.NaN", "a vertex is not finite"); return; }
        Record(new ImmediateCommand(ImmediateOp.Vertex, new Vector4(x, y, z, 1f)));
    }

    public void End()
    {
        if (!inPrimitive) { Warn("End", "End without Begin"); return; }
        inPrimitive = false;
        Record(new ImmediateCommand(ImmediateOp.End));
    }

    /// <summary>Hands the recorded commands over and starts afresh; closes what was left open so replay is balanced.</summary>
    public ImmediateCommand[] Take()
    {
        Close();
        var result = commands.ToArray();
        commands.Clear();
        return result;
    }

    /// <summary>As <see cref="Take"/>, but into a list the caller keeps (cleared first), so a steady frame allocates nothing.</summary>
    public void TakeInto(List<ImmediateCommand> into)
    {
        Close();
        into.Clear();
        into.AddRange(commands);
        commands.Clear();
    }

    private void Close()
    {
        if (inPrimitive) End();
        while (depth > 0)
        {
            depth--;
            Record(new ImmediateCommand(ImmediateOp.PopMatrix));
        }
    }

    private void Outside(string what, in ImmediateCommand c)
    {
        if (inPrimitive) { Warn(what, $"{what} inside Begin/End"); return; }
        Record(c);
    }

    private void Record(in ImmediateCommand c)
    {
        // Balance-keeping commands are always recorded; a flood of vertices is cut.
        if (commands.Count >= Capacity && c.Op is ImmediateOp.Vertex or ImmediateOp.Color)
        {
            Warn("Capacity", $"more than {Capacity} commands in one camera pass");
            return;
        }
        commands.Add(c);
    }

    private void Warn(string key, string message)
    {
        if (warned.Add(key)) runtime.Log.Write(LogLevel.Warning, $"ImmediateDraw: {message}; ignored (further cases are not logged).");
    }
}
