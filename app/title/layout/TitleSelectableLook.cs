using App.Scenes.Title.Layout;
using Platform.Engine;
using Platform.UI;

namespace App.Scenes.Title;

/// <summary>
/// Keeps a title control's texts readable on its state's colour: dark on the accent while it is lit (hovered, pressed,
/// or a toggle that is on), their own colours otherwise. Changes the texts only when the state changes.
/// </summary>
public sealed class TitleSelectableLook : Behaviour
{
    private bool? _lit;
    private Platform.Rendering.Color[] _own = [];

    public Selectable? Control { get; set; }

    public Text[] Labels { get; set; } = [];

    protected override void Start() => _own = [.. Labels.Select(l => l.Color)];

    protected override void LateUpdate()
    {
        if (Control is null)
        {
            return;
        }

        var lit = Control.State is SelectionState.Highlighted or SelectionState.Pressed
            || (Control is Toggle toggle && toggle.IsOn.Value);
        if (lit == _lit)
        {
            return;
        }

        _lit = lit;
        for (var i = 0; i < _own.Length; i++)
        {
            Labels[i].Color = lit ? TitleUi.SelectedTextColor : _own[i];
        }
    }
}
