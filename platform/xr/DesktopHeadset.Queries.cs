/*
 * Answers queries about the two hand controllers from the state fields, which it reads and never
 * changes, so a query can be repeated with the same result until that state is updated. Each
 * control query first passes its mask through Resolve, which narrows it to connected controllers.
 * Raw queries then intersect the requested controls with what those controllers carry. Role
 * queries (LogicalButton, Axis1D, Axis2D) first pick the raw control that plays the role for the
 * resolved set, then go through the raw overloads. Controls of a controller outside the set read
 * as false or zero; only the pose and velocity queries throw, when not asked for exactly one hand.
 */
using System.Numerics;

namespace Platform.XR;

// The runtime's queries: raw controls through a controller mask, role controls mapped onto the controllers in use.
public sealed partial class DesktopHeadset
{
    /// <summary>
    /// Start counts as a left-hand button, so a query limited to the right controller does not
    /// report it. These sets decide which bits a mask lets through: a button left out of both would
    /// read as false in every query.
    /// </summary>
    private const RawButton LeftButtons = RawButton.X | RawButton.Y | RawButton.Start | RawButton.LIndexTrigger | RawButton.LHandTrigger | RawButton.LThumbstick;
    private const RawButton RightButtons = RawButton.A | RawButton.B | RawButton.RIndexTrigger | RawButton.RHandTrigger | RawButton.RThumbstick;
    /// <summary>
    /// Touch has its own sets because they differ from the buttons: the thumb rests are here, while
    /// Start and the hand triggers are not.
    /// </summary>
    private const RawTouch LeftTouches = RawTouch.X | RawTouch.Y | RawTouch.LIndexTrigger | RawTouch.LThumbstick | RawTouch.LThumbRest;
    private const RawTouch RightTouches = RawTouch.A | RawTouch.B | RawTouch.RIndexTrigger | RawTouch.RThumbstick | RawTouch.RThumbRest;

    /// <summary>
    /// With several buttons in one call, any one of them is enough: A | X is true while only X is
    /// held, provided the mask resolves to a set with the left controller.
    /// </summary>
    public bool Get(RawButton button, Controller mask = Controller.All) => (_held & button & ButtonsOf(Resolve(mask))) != 0;

    public bool GetDown(RawButton button, Controller mask = Controller.All) => (_down & button & ButtonsOf(Resolve(mask))) != 0;

    public bool GetUp(RawButton button, Controller mask = Controller.All) => (_up & button & ButtonsOf(Resolve(mask))) != 0;

    public bool Get(RawTouch touch, Controller mask = Controller.All) => (_touched & touch & TouchesOf(Resolve(mask))) != 0;

    public bool GetDown(RawTouch touch, Controller mask = Controller.All) => (_touchDown & touch & TouchesOf(Resolve(mask))) != 0;

    public bool GetUp(RawTouch touch, Controller mask = Controller.All) => (_touchUp & touch & TouchesOf(Resolve(mask))) != 0;

    public bool Get(RawNearTouch nearTouch, Controller mask = Controller.All) => (_near & nearTouch & NearTouchesOf(Resolve(mask))) != 0;

    public bool GetDown(RawNearTouch nearTouch, Controller mask = Controller.All) => (_nearDown & nearTouch & NearTouchesOf(Resolve(mask))) != 0;

    public bool GetUp(RawNearTouch nearTouch, Controller mask = Controller.All) => (_nearUp & nearTouch & NearTouchesOf(Resolve(mask))) != 0;

    /// <summary>
    /// The enum value is the index into _triggers, so the enum and the array must keep the same
    /// order. None is ruled out first because ControllerOf would count it as a right-hand axis.
    /// </summary>
    public float Get(RawAxis1D axis, Controller mask = Controller.All)
        => axis != RawAxis1D.None && (Resolve(mask) & ControllerOf(axis)) != 0 ? _triggers[(int)axis] : 0f;

    public Vector2 Get(RawAxis2D axis, Controller mask = Controller.All)
        => axis != RawAxis2D.None && (Resolve(mask) & ControllerOf(axis)) != 0 ? _sticks[(int)axis] : Vector2.Zero;

    /// <summary>
    /// The mask is spent in ToRaw, which returns only buttons of the resolved controllers, so the
    /// raw query can take All without widening the answer.
    /// </summary>
    public bool Get(LogicalButton button, Controller mask = Controller.Active) => Get(ToRaw(button, Resolve(mask)), Controller.All);

    public bool GetDown(LogicalButton button, Controller mask = Controller.Active) => GetDown(ToRaw(button, Resolve(mask)), Controller.All);

    public bool GetUp(LogicalButton button, Controller mask = Controller.Active) => GetUp(ToRaw(button, Resolve(mask)), Controller.All);

    public float Get(Axis1D axis, Controller mask = Controller.Active)
    {
        var controllers = Resolve(mask);
        // The secondary roles exist only when both controllers are in the set; with one, they fall
        // through to 0. With none, Primary gives the left, and the raw query then returns 0
        // because the set is empty.
        return axis switch
        {
            Axis1D.PrimaryIndexTrigger => Get(Primary(controllers) == Controller.RTouch ? RawAxis1D.RIndexTrigger : RawAxis1D.LIndexTrigger, controllers),
            Axis1D.PrimaryHandTrigger => Get(Primary(controllers) == Controller.RTouch ? RawAxis1D.RHandTrigger : RawAxis1D.LHandTrigger, controllers),
            Axis1D.SecondaryIndexTrigger when controllers == Controller.Touch => Get(RawAxis1D.RIndexTrigger, controllers),
            Axis1D.SecondaryHandTrigger when controllers == Controller.Touch => Get(RawAxis1D.RHandTrigger, controllers),
            _ => 0f,
        };
    }

    public Vector2 Get(Axis2D axis, Controller mask = Controller.Active)
    {
        var controllers = Resolve(mask);
        return axis switch
        {
            Axis2D.PrimaryThumbstick => Get(Primary(controllers) == Controller.RTouch ? RawAxis2D.RThumbstick : RawAxis2D.LThumbstick, controllers),
            Axis2D.SecondaryThumbstick when controllers == Controller.Touch => Get(RawAxis2D.RThumbstick, controllers),
            _ => Vector2.Zero,
        };
    }

    /// <summary>
    /// The match is exact, so a combined value such as Touch throws even when a single controller
    /// is connected. A disconnected hand gives the identity pose, not its last one.
    /// </summary>
    public Pose GetControllerPose(Controller controller) => controller switch
    {
        Controller.LTouch => (ActiveController & Controller.LTouch) != 0 ? _left : Pose.Identity,
        Controller.RTouch => (ActiveController & Controller.RTouch) != 0 ? _right : Pose.Identity,
        _ => throw new ArgumentOutOfRangeException(nameof(controller), controller, "Ask for one controller, LTouch or RTouch."),
    };

    public Vector3 GetLocalControllerVelocity(Controller controller) => controller switch
    {
        Controller.LTouch => (ActiveController & Controller.LTouch) != 0 ? _leftVelocity : Vector3.Zero,
        Controller.RTouch => (ActiveController & Controller.RTouch) != 0 ? _rightVelocity : Vector3.Zero,
        _ => throw new ArgumentOutOfRangeException(nameof(controller), controller, "Ask for one controller, LTouch or RTouch."),
    };

    public Vector3 GetLocalControllerAngularVelocity(Controller controller) => controller switch
    {
        Controller.LTouch => (ActiveController & Controller.LTouch) != 0 ? _leftAngular : Vector3.Zero,
        Controller.RTouch => (ActiveController & Controller.RTouch) != 0 ? _rightAngular : Vector3.Zero,
        _ => throw new ArgumentOutOfRangeException(nameof(controller), controller, "Ask for one controller, LTouch or RTouch."),
    };

    private static RawButton ButtonsOf(Controller controllers)
        => ((controllers & Controller.LTouch) != 0 ? LeftButtons : RawButton.None) | ((controllers & Controller.RTouch) != 0 ? RightButtons : RawButton.None);

    private static RawTouch TouchesOf(Controller controllers)
        => ((controllers & Controller.LTouch) != 0 ? LeftTouches : RawTouch.None) | ((controllers & Controller.RTouch) != 0 ? RightTouches : RawTouch.None);

    private static RawNearTouch NearTouchesOf(Controller controllers)
        => ((controllers & Controller.LTouch) != 0 ? RawNearTouch.LIndexTrigger | RawNearTouch.LThumbButtons : RawNearTouch.None)
           | ((controllers & Controller.RTouch) != 0 ? RawNearTouch.RIndexTrigger | RawNearTouch.RThumbButtons : RawNearTouch.None);

    /// <summary>
    /// Whatever is not a left-hand axis counts as right, so a new left-hand axis must be added to
    /// this test.
    /// </summary>
    private static Controller ControllerOf(RawAxis1D axis) => axis is RawAxis1D.LIndexTrigger or RawAxis1D.LHandTrigger ? Controller.LTouch : Controller.RTouch;

    private static Controller ControllerOf(RawAxis2D axis) => axis == RawAxis2D.LThumbstick ? Controller.LTouch : Controller.RTouch;


    // The mask's controllers that are connected; Active alone means all of them.
    private Controller Resolve(Controller mask)
    {
        var physical = mask & Controller.Touch;
        // With only the right controller connected, Active resolves to RTouch, while LTouch alone
        // resolves to nothing.
        if ((mask & Controller.Active) != 0)
        {
            physical |= ActiveController;
        }

        return physical & ActiveController;
    }

    // With both controllers the left is primary; with one, that one.
    private static Controller Primary(Controller controllers) => controllers == Controller.RTouch ? Controller.RTouch : Controller.LTouch;

    /// <summary>
    /// Maps each role flag to a raw button and joins the results, so a combined request stays an
    /// "any of these" query.
    /// </summary>
    private static RawButton ToRaw(LogicalButton button, Controller controllers)
    {
        var raw = RawButton.None;
        var both = controllers == Controller.Touch;
        var primary = Primary(controllers);
        var left = primary == Controller.LTouch;
        if ((button & LogicalButton.One) != 0)
        {
            // The face buttons do not follow the primary hand: with both controllers One is A, on
            // the right, though the primary trigger is on the left. X takes the role only when the
            // left is alone, and becomes Three when both are there.
            raw |= both || !left ? RawButton.A : RawButton.X;
        }

        if ((button & LogicalButton.Two) != 0)
        {
            raw |= both || !left ? RawButton.B : RawButton.Y;
        }

        if (both && (button & LogicalButton.Three) != 0)
        {
            raw |= RawButton.X;
        }

        if (both && (button & LogicalButton.Four) != 0)
        {
            raw |= RawButton.Y;
        }

        if ((button & LogicalButton.Start) != 0)
        {
            raw |= RawButton.Start;
        }

        if ((button & LogicalButton.PrimaryIndexTrigger) != 0)
        {
            raw |= left ? RawButton.LIndexTrigger : RawButton.RIndexTrigger;
        }

        if ((button & LogicalButton.PrimaryHandTrigger) != 0)
        {
            raw |= left ? RawButton.LHandTrigger : RawButton.RHandTrigger;
        }

        if ((button & LogicalButton.PrimaryThumbstick) != 0)
        {
            raw |= left ? RawButton.LThumbstick : RawButton.RThumbstick;
        }

        if (both && (button & LogicalButton.SecondaryIndexTrigger) != 0)
        {
            raw |= RawButton.RIndexTrigger;
        }

        if (both && (button & LogicalButton.SecondaryHandTrigger) != 0)
        {
            raw |= RawButton.RHandTrigger;
        }

        if (both && (button & LogicalButton.SecondaryThumbstick) != 0)
        {
            raw |= RawButton.RThumbstick;
        }

        // Removes buttons the set does not carry: Start with only the right controller, or the
        // left-hand defaults chosen when the set is empty.
        return raw & ButtonsOf(controllers);
    }
}
