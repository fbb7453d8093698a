/*
 * Answers each controller query with the value of an untouched device, so code written against
 * IXRControllerInput runs without a null check. It holds no state, so the one Instance can be
 * shared; KexoGameInputSystem passes it to its base class when no runtime is injected.
 */
using System.Numerics;
using Platform.XR;

namespace App.Systems.Inputs;

/// <summary>The keyboard-only build's stand-in for the VR runtime: no controllers, so nothing is ever held.</summary>
internal sealed class NoVRRuntime : IXRControllerInput
{
    public static readonly NoVRRuntime Instance = new();

    public Controller ActiveController => Controller.None;

    /// <summary>
    /// The mask plays no part, here or in the overloads below, so the differing defaults (All for
    /// raw controls, Active for logical ones) don't change an answer.
    /// </summary>
    public bool Get(RawButton button, Controller mask = Controller.All) => false;

    public bool GetDown(RawButton button, Controller mask = Controller.All) => false;

    public bool GetUp(RawButton button, Controller mask = Controller.All) => false;

    public bool Get(RawTouch touch, Controller mask = Controller.All) => false;

    public bool GetDown(RawTouch touch, Controller mask = Controller.All) => false;

    public bool GetUp(RawTouch touch, Controller mask = Controller.All) => false;

    public bool Get(RawNearTouch nearTouch, Controller mask = Controller.All) => false;

    public bool GetDown(RawNearTouch nearTouch, Controller mask = Controller.All) => false;

    public bool GetUp(RawNearTouch nearTouch, Controller mask = Controller.All) => false;

    /// <summary>
    /// Zero is a trigger at rest, below the 0.15 at which the dungeon key bind counts one as down.
    /// </summary>
    public float Get(RawAxis1D axis, Controller mask = Controller.All) => 0f;

    public Vector2 Get(RawAxis2D axis, Controller mask = Controller.All) => Vector2.Zero;

    public bool Get(LogicalButton button, Controller mask = Controller.Active) => false;

    public bool GetDown(LogicalButton button, Controller mask = Controller.Active) => false;

    public bool GetUp(LogicalButton button, Controller mask = Controller.Active) => false;

    public float Get(Axis1D axis, Controller mask = Controller.Active) => 0f;

    public Vector2 Get(Axis2D axis, Controller mask = Controller.Active) => Vector2.Zero;
}
