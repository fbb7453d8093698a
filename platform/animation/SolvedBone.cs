using System.Numerics;
using Platform.Engine;

namespace Platform.Animation;

/// <summary>
/// What a solver wrote to one bone, so that each frame it starts again from the pose it found: from the animator's
/// pose when something posed the bone since, else from the bone's own pose before the solver's last turn. Without
/// this, a partly weighted solver would add its turn to last frame's turn on bones no clip drives.
/// </summary>
internal struct SolvedBone
{
    private Quaternion _found;
    private Quaternion _written;
    private bool _solved;

    /// <summary>Puts the bone back in the pose the solver found it in, unless something else posed it since.</summary>
    public void Restore(Transform bone)
    {
        var now = bone.LocalRotation;
        if (_solved && now == _written)
        {
            bone.LocalRotation = _found;
        }
        else
        {
            _found = now;
        }
    }

    public void Remember(Transform bone)
    {
        _written = bone.LocalRotation;
        _solved = true;
    }

    public void Forget() => _solved = false;
}
