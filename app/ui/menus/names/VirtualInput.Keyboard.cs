using Platform.Input;

namespace App.UI;

public sealed partial class VirtualInput
{
    // The physical keyboard presses the on-screen keys: Shift is the CAPS key, Backspace BKSP, a typed space SPACE, and
    // a typed character its key, switching layers first when it lives on the other one. Characters the keyboard has no
    // key for are ignored.
    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.LeftShift) || input.GetKeyDown(Key.RightShift))
        {
            Input(IndexOf(CapsKey, ShownLayer));
        }

        foreach (var typed in input.TypedText)
        {
            Type(typed == ' ' ? SpaceKey : typed.ToString());
        }

        if (input.GetKeyDown(Key.Backspace))
        {
            Input(IndexOf(BackspaceKey, ShownLayer));
        }
    }

    private void Type(string key)
    {
        if (IndexOf(key, ShownLayer) is var shown and >= 0)
        {
            Input(shown);
        }
        else if (IndexOf(key, _caps ? KeysLower : KeysCaps) is var other and >= 0)
        {
            Input(IndexOf(CapsKey, ShownLayer));
            Input(other);
        }
    }

    private static int IndexOf(string key, string[] layer) => Array.IndexOf(layer, key);
}
