namespace Streetguard.Engine.Input;

/// <summary>
/// Presses between polls. A device that saw a key or mouse button go down since the last poll reports the
/// press even when the control is up again by now; such a tap is shown down for this one frame and up the
/// next, so every down and up edge and the UI's click see it. Presses that come while a tap is being shown,
/// or several within one poll (a fast double click), wait their turn, one per frame with an up frame between
/// (a few at most are kept). A press of a control that was held (released and pressed again between polls)
/// is a down edge although the control reads down in both frames.
/// </summary>
public sealed partial class InputSystem
{
    private sealed class PressLatch(int count)
    {
        private const int MaxWaiting = 3;
        // Down last frame only because of a tap that was already released.
        private readonly bool[] tapShown = new bool[count];
        // Presses held back for later frames.
        private readonly int[] waiting = new int[count];

        public void Resolve(Span<bool> down, Span<int> presses)
        {
            int n = Math.Min(count, Math.Min(down.Length, presses.Length));
            for (int i = 0; i < n; i++)
            {
                int press = presses[i] + waiting[i];
                waiting[i] = 0;
                if (tapShown[i] && (press > 0 || down[i]))
                {
                    // The tap shown last frame was released before this new press; show the release first.
                    tapShown[i] = false;
                    waiting[i] = Math.Clamp(press, 1, MaxWaiting);
                    down[i] = false;
                    presses[i] = 0;
                    continue;
                }
                tapShown[i] = press > 0 && !down[i];
                if (press == 0) continue;
                down[i] = true;
                presses[i] = 1;
                waiting[i] = Math.Min(press - 1, MaxWaiting);
            }
        }
    }

    private readonly PressLatch keyPresses = new(InputSnapshot.KeyCount);
    private readonly PressLatch mousePresses = new(InputSnapshot.MouseButtonCount);

    private void ResolvePresses()
    {
        keyPresses.Resolve(current.DownArray(InputControlKind.Key), current.PressCounts(InputControlKind.Key));
        mousePresses.Resolve(current.DownArray(InputControlKind.Mouse), current.PressCounts(InputControlKind.Mouse));
    }

    private bool WentDown(InputControl c) => c.IsDown(current) && (!c.IsDown(previous) || current.WasPressed(c));

    private bool WentUp(InputControl c) => !c.IsDown(current) && c.IsDown(previous);
}
