namespace Platform.Animation;

// Bool, integer and trigger parameters by name or hash, kept with the floats until the animator has controllers of
// its own that type them.
public sealed partial class Animator
{
    public void SetInteger(int id, int value) => SetFloat(id, value);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public int GetInteger(int id) => (int)GetFloat(id);

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public void SetBool(int id, bool value) => SetFloat(id, value ? 1f : 0f);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(int id) => GetFloat(id) != 0f;

    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>Sets the trigger; it stays set until it is reset.</summary>
    public void SetTrigger(int id) => SetFloat(id, 1f);

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void ResetTrigger(int id) => SetFloat(id, 0f);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
}
