/*
 * Runs one difficulty choice from opening the panel to storing the pick, and registers the parts
 * needed for it. The controller opens a modal session, then races the view's WaitSelectDifficulty
 * against the cancel button; only a finished pick reaches GameMaster. The installer supplies the
 * template that the controller's constructor takes.
 */
using App.UI.Modals;
using App.Utilities.Extensions;
using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.Systems.Difficulties;

/// <summary>Opens the difficulty panel as a modal session and sets the difficulty the player picks; cancel changes nothing.</summary>
public sealed class ChangeDifficultyModalController
{
    private readonly ChangeDifficultyModalTemplate _modalView;

    public ChangeDifficultyModalController(ChangeDifficultyModalTemplate modalView)
    {
        ArgumentNullException.ThrowIfNull(modalView);
        _modalView = modalView;
    }

    public async ValueTask ChangeDifficultyModalTask(PlayerModalViewController viewController, CancellationToken ct, Transform? positionOverride = null)
    {
        ArgumentNullException.ThrowIfNull(viewController);
        // Disposed when the method exits, so the session ends on a pick, a cancel or an exception.
        using var session = viewController.BeginSession(positionOverride, skipInteract: false)
            .AddUI<ChangeDifficultyModalView>(_modalView.Template, out var handle)
            .Build();
        handle.Show();
        var view = handle.ModalView;
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var pick = view.WaitSelectDifficulty(race.Token).AsTask();
        var cancel = (view.CancelButton ?? throw new InvalidOperationException("The difficulty panel has no cancel button."))
            .OnPointerDownAsSuppressTask(race.Token).AsTask();
        var first = await Task.WhenAny(pick, cancel);
        // Ends the losing wait, so no button is still being listened to once the race is decided.
        race.Cancel();
        // Cancelling ct can end the pick without a press, so ct is tested before the difficulty is
        // changed.
        if (first == pick && !ct.IsCancellationRequested)
        {
            // The pick has already completed here; awaiting it yields its value or rethrows its
            // exception.
            GameMaster.Instance.SetDifficulty(await pick);
        }
    }
}

/// <summary>The difficulty panel's template, as the modal installer binds it.</summary>
public sealed record ChangeDifficultyModalTemplate(GameObjectTemplate Template);

/// <summary>Binds the difficulty modal's controller (made on first use) and the panel's template.</summary>
public sealed class ChangeDifficultyModalInstaller : Installer
{
    private readonly GameObjectTemplate _changeDifficultyModalView;

    public ChangeDifficultyModalInstaller(GameObjectTemplate changeDifficultyModalView)
    {
        ArgumentNullException.ThrowIfNull(changeDifficultyModalView);
        _changeDifficultyModalView = changeDifficultyModalView;
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<ChangeDifficultyModalController>().AsSelf().SingleInstance();
        // Wrapped in its own record so that the container resolves this panel's template by a
        // distinct type, not as a plain GameObjectTemplate.
        builder.RegisterInstance(new ChangeDifficultyModalTemplate(_changeDifficultyModalView)).AsSelf();
    }
}
