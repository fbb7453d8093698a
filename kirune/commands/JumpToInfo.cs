using Platform.Assets;
using Tolvane.Kirunes.Sequences;

namespace Tolvane.Kirunes.Commands;

/// <summary>Where a choice's answer goes on: a label of the playing sequence, or another sequence (after one of its labels).</summary>
public sealed class JumpToInfo
{
    private bool _isWantJumpToSequence;
    private KiruneSequence? _jumpToSequence;
    private string? _jumpToLabelName;

    public JumpToInfo()
    {
    }

    /// <summary>A jump to a label; a label jump unless <see cref="IsWantJumpToSequence"/> is set by the file.</summary>
    public JumpToInfo(KiruneSequence? jumpToSequence, string? jumpToLabelName)
    {
        _jumpToSequence = jumpToSequence;
        _jumpToLabelName = jumpToLabelName;
    }

    /// <summary>A jump to another sequence, after <paramref name="jumpToLabelName"/> or from its start.</summary>
    public static JumpToInfo ToSequence(KiruneSequence? jumpToSequence, string? jumpToLabelName = null)
        => new(jumpToSequence, jumpToLabelName) { _isWantJumpToSequence = true };

    public bool IsWantJumpToSequence => _isWantJumpToSequence;

    public KiruneSequence? JumpToSequence => _jumpToSequence;

    public string? JumpToLabelName => _jumpToLabelName;

    /// <summary>A sequence jump that names a sequence, or a label jump that names a label.</summary>
    public bool IsValid() => _isWantJumpToSequence ? _jumpToSequence is not null : !string.IsNullOrEmpty(_jumpToLabelName);

    public string ToEditorString()
    {
        if (!IsValid())
        {
            return "遷移なし";
        }

        if (_isWantJumpToSequence)
        {
            return string.IsNullOrEmpty(_jumpToLabelName) ? "別シーケンス" : "別シーケンスのラベル" + _jumpToLabelName;
        }

        return _jumpToLabelName!;
    }

    internal static void Describe(PrefabFields<JumpToInfo> fields) => fields
        .Bool("isWantJumpToSequence", static (c, v) => c._isWantJumpToSequence = v)
        .Reference<KiruneSequence>("jumpToSequence", static (c, v) => c._jumpToSequence = v)
        .String("jumpToLabelName", static (c, v) => c._jumpToLabelName = v);
}
