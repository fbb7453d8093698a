using System.Numerics;
using Draskel;
using R3;
using static App.Systems.Inputs.PCKeyBindInputs;

namespace App.Systems.Inputs;

/// <summary>The body on the keyboard: W A S D walk, E and Q turn, the arrows are the right stick.</summary>
public sealed class PCCommonPlayerGameInputKeyBind : BaseCommonPlayerGameInputKeyBind
{
    public override void StartListening(DraskelGameInputSystem gameInputSystem)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        Move = gameInputSystem.TakeGameInput(DraskelPCGameInput.GetAxisInfoFromFourKeys(PCKeys.Right, PCKeys.Left, PCKeys.Forward, PCKeys.Back));
        ViewPoint = gameInputSystem.TakeGameInput(DraskelPCGameInput.GetAxisInfoFromTwoKeys(PCKeys.TurnRight, PCKeys.TurnLeft));
        ViewPointLift = DraskelVirtualGameInput.Create1DAxisFromReactiveProperty(new ReactiveProperty<float>(0f));
        RightStickDown = Key(gameInputSystem, PCKeys.ItemPrevious);
        GrabLeft = Key(gameInputSystem, PCKeys.LeftHand);
        GrabRight = Key(gameInputSystem, PCKeys.RightHand);
        GripLeftIndexFinger = Key(gameInputSystem, PCKeys.LeftIndex);
        GripRightIndexFinger = Key(gameInputSystem, PCKeys.RightIndex);
        GripLeftThumbStickInput = Move;
        GripRightThumbStickInput = gameInputSystem.TakeGameInput(DraskelPCGameInput.GetAxisInfoFromFourKeys(PCKeys.RightStickRight, PCKeys.RightStickLeft, PCKeys.ItemNext, PCKeys.ItemPrevious));
        SelectNextItem = Key(gameInputSystem, PCKeys.ItemNext);
        TouchLeftThumbFinger = Key(gameInputSystem, PCKeys.X);
        TouchRightThumbFinger = Keys(gameInputSystem, PCKeys.Ok);
    }
}

/// <summary>Battle on the keyboard: Shift blinks, Ctrl guards, J and K cast, R reloads, G releases the ultimate ability.</summary>
public sealed class PCDungeonGameInputKeyBind : BaseDungeonGameInputKeyBind
{
    public override void StartListening(DraskelGameInputSystem gameInputSystem)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        SelectItem = gameInputSystem.TakeGameInput(DraskelPCGameInput.GetAxisInfoFromTwoKeys(PCKeys.ItemNext, PCKeys.ItemPrevious));
        ShowMagicSelect = Key(gameInputSystem, PCKeys.MagicSelect);
        Parry = Key(gameInputSystem, PCKeys.LeftHand);
        DeployShield = Parry;
        Blink = Key(gameInputSystem, PCKeys.LeftIndex);
        UseMagic1 = Key(gameInputSystem, PCKeys.RightIndex);
        UseMagic2 = Key(gameInputSystem, PCKeys.RightHand);
        UseItem = UseMagic1;
        UseUltimateAbility = Key(gameInputSystem, PCKeys.Ultimate);
        Reload = Key(gameInputSystem, PCKeys.Reload);
        Accept = Keys(gameInputSystem, [PCKeys.LeftIndex, PCKeys.RightIndex, .. PCKeys.Ok, PCKeys.X]);
        Ok = Keys(gameInputSystem, PCKeys.Ok);
    }
}

/// <summary>Story sequences on the keyboard: W and S through the log, C shows it, K the window, Enter accepts, Escape skips.</summary>
public sealed class PCSequenceGameInputKeyBind : BaseSequenceGameInputKeyBind
{
    public override void StartListening(DraskelGameInputSystem gameInputSystem)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        MoveLog = gameInputSystem.TakeGameInput(DraskelPCGameInput.GetAxisInfoFromTwoKeys(PCKeys.Forward, PCKeys.Back));
        ShowLog = Key(gameInputSystem, PCKeys.Log);
        ShowWindow = Key(gameInputSystem, PCKeys.RightHand);
        Accept = Keys(gameInputSystem, PCKeys.Ok);
        Skip = Keys(gameInputSystem, PCKeys.Cancel);
        LeftTrigger = Keys(gameInputSystem, PCKeys.LeftIndex, PCKeys.LeftHand);
        RightTrigger = Keys(gameInputSystem, PCKeys.RightIndex, PCKeys.RightHand);
    }
}

/// <summary>The town on the keyboard: H stands for both hand triggers together.</summary>
public sealed class PCTownGameInputKeyBind : BaseTownGameInputKeyBind
{
    public override void StartListening(DraskelGameInputSystem gameInputSystem)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        CombineTest = Key(gameInputSystem, PCKeys.BothHands);
    }
}

/// <summary>The menu on the keyboard: Tab.</summary>
public sealed class PCMenuGameInputKeyBind : BaseMenuGameInputKeyBind
{
    public override void StartListening(DraskelGameInputSystem gameInputSystem)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        Menu = Key(gameInputSystem, PCKeys.Menu);
    }
}

/// <summary>Dialogs on the keyboard: Enter or Space is ok, Escape or Backspace cancels.</summary>
public sealed class PCSystemGameInputKeyBind : BaseSystemGameInputKeyBind
{
    public override void StartListening(DraskelGameInputSystem gameInputSystem)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        Accept = Keys(gameInputSystem, [PCKeys.LeftIndex, PCKeys.RightIndex, .. PCKeys.Ok, PCKeys.X]);
        Ok = Keys(gameInputSystem, PCKeys.Ok);
        Cancel = Keys(gameInputSystem, PCKeys.Cancel);
        Any = Keys(gameInputSystem, PCKeys.Any);
    }
}
