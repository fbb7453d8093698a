using R3;

namespace Draskel;

/// <summary>
/// How every on-off source turns a control's frame into its value: down and up together give the held state, down
/// alone true, up alone false, neither leaves the value. So a control held before polling starts reads false until
/// it is released and pressed again, and a press and release within one frame reads as not held.
/// </summary>
internal static class DraskelButtonRule
{
    public static void Apply(ReactiveProperty<bool> value, bool down, bool up, bool held)
    {
        if (down && up)
        {
            value.Value = held;
        }
        else if (down)
        {
            value.Value = true;
        }
        else if (up)
        {
            value.Value = false;
        }
    }
}
