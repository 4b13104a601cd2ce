namespace Streetguard.Engine.Input;

/// <summary>
/// Presses between polls. A device that saw a key or mouse button go down since the last poll reports it as
/// pressed even when it is up again by now; such a tap is shown down for this one frame and up the next, so
/// every down and up edge and the UI's click see it. A second press that comes while a tap is being shown
/// waits one frame, giving the up frame between the two. A press of a control that was held (released and
/// pressed again between polls) is a down edge although the control reads down in both frames.
/// </summary>
public sealed partial class InputSystem
{
    private sealed class PressLatch(int count)
    {
        // Down last frame only because of a tap that was already released.
        private readonly bool[] tapShown = new bool[count];
        // A press held back for a frame so the tap before it gets its up frame.
        private readonly bool[] owed = new bool[count];

        public void Resolve(Span<bool> down, Span<bool> pressed)
        {
            int n = Math.Min(count, Math.Min(down.Length, pressed.Length));
            for (int i = 0; i < n; i++)
            {
                bool press = pressed[i] || owed[i];
                owed[i] = false;
                if (tapShown[i] && (press || down[i]))
                {
                    // The tap shown last frame was released before this new press; show the release first.
                    tapShown[i] = false;
                    owed[i] = true;
                    down[i] = pressed[i] = false;
                    continue;
                }
                tapShown[i] = press && !down[i];
                if (press) down[i] = pressed[i] = true;
            }
        }
    }

    private readonly PressLatch keyPresses = new(InputSnapshot.KeyCount);
    private readonly PressLatch mousePresses = new(InputSnapshot.MouseButtonCount);

    private void ResolvePresses()
    {
        keyPresses.Resolve(current.DownArray(InputControlKind.Key), current.PressedArray(InputControlKind.Key));
        mousePresses.Resolve(current.DownArray(InputControlKind.Mouse), current.PressedArray(InputControlKind.Mouse));
    }

    private bool WentDown(InputControl c) => c.IsDown(current) && (!c.IsDown(previous) || current.WasPressed(c));

    private bool WentUp(InputControl c) => !c.IsDown(current) && c.IsDown(previous);
}
