using System.Numerics;
using Platform.Engine;

namespace App.Magics;

/// <summary>A level piece that a pooled magic launches out of its tree (a shot, a wave) and takes back when it has ended.</summary>
public interface IReusableMagicPiece
{
    /// <summary>Told instead of destroying the piece when its end (a burst or a fade) has played; none destroys it.</summary>
    void SetFinishHandler(Action<IReusableMagicPiece>? onFinished);

    /// <summary>Back to a new copy's state, switched off and unarmed.</summary>
    void ResetForReuse();
}

/// <summary>
/// The level pieces of a pooled magic: where each sits in the template (taken before any launch moves one), which one
/// is out, and the owner's return once that one has played its end, so that the next cast finds every piece home.
/// </summary>
public sealed class ReusableMagicPieces
{
    private readonly Component?[] _pieces;
    private readonly (Transform? Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale)[] _homes;
    private readonly Action _onOutPieceEnded;
    private IReusableMagicPiece? _out;

    /// <param name="pieces">The levels' pieces, in level order; each that is an <see cref="IReusableMagicPiece"/> reports its end here.</param>
    /// <param name="onOutPieceEnded">Called when the piece out has ended: the owner goes back to its pool if it has ended too.</param>
    public ReusableMagicPieces(Component?[] pieces, Action onOutPieceEnded)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        ArgumentNullException.ThrowIfNull(onOutPieceEnded);
        _pieces = pieces;
        _onOutPieceEnded = onOutPieceEnded;
        _homes = new (Transform?, Vector3, Quaternion, Vector3)[pieces.Length];
        Action<IReusableMagicPiece> onFinished = OnFinished;
        for (var i = 0; i < pieces.Length; i++)
        {
            if (pieces[i] is not { IsDestroyed: false } piece)
            {
                continue;
            }

            var t = piece.Transform;
            _homes[i] = (t.Parent, t.LocalPosition, t.LocalRotation, t.LocalScale);
            (piece as IReusableMagicPiece)?.SetFinishHandler(onFinished);
        }
    }

    /// <summary>A piece that has played its end: switched off and handed to <paramref name="onFinished"/> when it has one, else destroyed.</summary>
    public static void Finish<T>(T piece, Action<IReusableMagicPiece>? onFinished)
        where T : Component, IReusableMagicPiece
    {
        ArgumentNullException.ThrowIfNull(piece);
        if (!piece.GameObject.IsAlive())
        {
            return;
        }

        if (onFinished is null)
        {
            EngineObject.Destroy(piece.GameObject);
            return;
        }

        piece.GameObject.SetActive(false);
        onFinished(piece);
    }

    /// <summary>The piece just launched.</summary>
    public void Launch(IReusableMagicPiece piece) => _out = piece;

    /// <summary>The piece out has left <paramref name="root"/>'s tree and still plays its end; one still in the tree goes with the owner.</summary>
    public bool IsOutPieceEnding(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return _out is Component { IsDestroyed: false } piece && piece.GameObject.ActiveSelf && !piece.Transform.IsChildOf(root);
    }

    /// <summary>Every piece that still exists back under its parent, in its place and at its scale, and reset.</summary>
    public void Reset()
    {
        _out = null;
        for (var i = 0; i < _pieces.Length; i++)
        {
            if (_pieces[i] is not { IsDestroyed: false } piece)
            {
                continue;
            }

            var (parent, position, rotation, scale) = _homes[i];
            if (parent.IsAlive())
            {
                piece.Transform.SetParent(parent, worldPositionStays: false);
            }

            piece.Transform.SetLocalPositionAndRotation(position, rotation);
            piece.Transform.LocalScale = scale;
            (piece as IReusableMagicPiece)?.ResetForReuse();
        }
    }

    private void OnFinished(IReusableMagicPiece piece)
    {
        if (!ReferenceEquals(piece, _out))
        {
            return;
        }

        _out = null;
        _onOutPieceEnded();
    }
}
