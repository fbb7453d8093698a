using System.Numerics;
using App.DevTools;
using App.Players;
using App.Players.Avatars;
using App.Players.MoveSystems;
using App.Players.MoveSystems.Movers;
using App.Systems.Boot;
using App.Systems.Options;
using App.Systems.Pause;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Player;

/// <summary>
/// The whole player, as the check ground builds her with the game's installers, on the headless host with the desktop
/// headset; frames are 1/72 s unless told. She stands exploring on the field, 3.5 m in front of a wall.
/// </summary>
internal sealed class PlayerCheckGroundRig : IDisposable
{
    public PlayerCheckGroundRig(double frameDelta = 1.0 / 72.0)
    {
        Host = GameHost.Create(o =>
        {
            o.FrameDelta = frameDelta;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(PlayerCheckGround.Name, () => PlayerCheckGround.Builder(PlayerCheckShot.None));
        });
        Host.Engine.Time.MaximumDeltaTime = 1f;
        Host.Engine.UnobservedException += Unobserved.Add;
        _ = Host.Headset;
        Scene = Host.LoadScene(PlayerCheckGround.Name);
        Host.StepUntil(() => Director.IsReady, 600);
        Host.Step(3);
    }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public List<Exception> Unobserved { get; } = [];

    public PlayerCheckGroundDirector Director => Scene.FindAll<PlayerCheckGroundDirector>().Single();

    public PlayerCore Player => Director.Player;

    public PlayerStateManager States => Director.States;

    public IPlayerAvatarManager Avatar => Player.AvatarManager;

    public Transform Body => Avatar.Transform;

    public PlayerMoveSystem MoveSystem => Player.MoveSystem;

    public PlayerBlinkManager Blink => MoveSystem.BlinkManager;

    public PlayerMoveControllerManager MoveControllers => Player.MoveControllerManager;

    public TrainingPost Post => Director.Post ?? throw new InvalidOperationException("The ground has no training post.");

    public T Resolve<T>()
        where T : notnull
        => Scene.Context!.Resolve<T>();

    public SettingsManager Settings => Resolve<SettingsManager>();

    public PauseController Pause => Resolve<PauseController>();

    /// <summary>Enters the state and lets her walk in it, as a scene does.</summary>
    public void Enter(PlayerState state)
    {
        States.ChangeStateTo(state);
        MoveSystem.CurrentMover?.UpdateCanMovePositionStatus(true);
    }

    /// <summary>The horizontal distance the body has covered since <paramref name="from"/>.</summary>
    public float GroundDistanceFrom(Vector3 from) => Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(Body.Position.X, Body.Position.Z));

    public void Dispose() => Host.Dispose();
}
