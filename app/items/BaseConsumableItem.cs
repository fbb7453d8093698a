using Platform.Engine;

namespace App.Items;

/// <summary>The base of the grabbable consumable items; their behaviour arrives with the items.</summary>
public abstract class BaseConsumableItem : Behaviour
{
}
