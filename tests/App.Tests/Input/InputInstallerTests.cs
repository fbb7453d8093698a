/*
 * Checks what the input and vibrator installers register for each input type, and how they refuse
 * a type they can't serve. Successful input installs go through a full InputHost, since the
 * actions are set only once the providers have started. The refusals and the choice of vibrator
 * need just a bare Autofac builder.
 */
using System.Reflection;
using App.Systems;
using App.Systems.Inputs;
using App.Systems.Inputs.Vibrations;
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using R3;

namespace App.Tests.Input;

public sealed class InputInstallerTests
{
    /// <summary>
    /// The list is kept by hand; a provider left out of it is not covered by the check of actions
    /// below.
    /// </summary>
    private static readonly Type[] Providers =
    [
        typeof(CommonPlayerGameInputEventProvider), typeof(DungeonGameInputEventProvider), typeof(SequenceGameInputEventProvider),
        typeof(TownGameInputEventProvider), typeof(MenuGameInputEventProvider), typeof(SystemGameInputEventProvider),
    ];

    [Theory]
    [InlineData(InputEventProviderType.OVR)]
    [InlineData(InputEventProviderType.PC)]
    public void After_installation_every_action_of_every_provider_is_set_and_the_view_lift_is_zero(InputEventProviderType type)
    {
        using var input = new InputHost(type);

        foreach (var provider in Providers)
        {
            var instance = input.Context.Resolve(provider, null);
            foreach (var action in provider.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // Reading is a check in itself: an action that was not set throws from its getter,
                // which fails the test before NotNull is reached.
                Assert.NotNull(action.GetValue(instance));
            }
        }

        Assert.Equal(0f, input.Resolve<CommonPlayerGameInputEventProvider>().ViewPointLiftInput.CurrentValue);
        // Two resolutions must give the same object, so that all consumers share one set of
        // actions.
        Assert.Same(input.Resolve<SystemGameInputEventProvider>(), input.Resolve<SystemGameInputEventProvider>());
        input.Host.Step(5);
        Assert.Equal(0f, input.Resolve<CommonPlayerGameInputEventProvider>().ViewPointLiftInput.CurrentValue);
    }

    [Fact]
    public void The_headset_type_polls_the_nineteen_controls_of_the_key_binds_once_each()
    {
        using var input = new InputHost(InputEventProviderType.OVR);

        // A control used by several binds counts once. Binding an action to a control not used so
        // far raises this number.
        Assert.Equal(19, input.Resolve<KexoGameInputSystem>().InputSourceCount);
    }

    /// <summary>
    /// The Japanese text says that the given InputEventProviderType has no matching class
    /// implementing IInputEventProvider. OpenVR is a known type and gets its own message, of which
    /// only the beginning is compared.
    /// </summary>
    [Theory]
    [InlineData(InputEventProviderType.AutoDetect, "指定されたInputEventProviderTypeとIInputEventProviderを実装するクラスとの対応がありません。")]
    [InlineData((InputEventProviderType)9, "指定されたInputEventProviderTypeとIInputEventProviderを実装するクラスとの対応がありません。")]
    [InlineData(InputEventProviderType.OpenVR, "The input type OpenVR (2) has no key binds in this build")]
    public void An_input_type_without_key_binds_stops_the_installation_saying_so(InputEventProviderType type, string message)
    {
        // The exception comes from InstallBindings itself, so an empty builder is enough and no
        // container is built.
        var fault = Assert.Throws<InvalidOperationException>(() => new InputEventProviderInstaller(new InjectSettings { InputEventProvider = type }).InstallBindings(new ContainerBuilder()));

        Assert.StartsWith(message, fault.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// OpenVR shares the OVR vibrator, although the input installer refuses that type.
    /// </summary>
    [Theory]
    [InlineData(InputEventProviderType.PC, typeof(PCControllerVibrator))]
    [InlineData(InputEventProviderType.OVR, typeof(OVRControllerVibrator))]
    [InlineData(InputEventProviderType.OpenVR, typeof(OVRControllerVibrator))]
    public void The_vibrator_follows_the_input_type(InputEventProviderType type, Type vibrator)
    {
        var builder = new ContainerBuilder();
        // Haptics and time are registered by hand here because no engine or scene supplies them to
        // the container.
        builder.RegisterInstance(new FakeHaptics()).As<Platform.XR.IXRHaptics>();
        builder.RegisterInstance(new EngineTime()).As<ITime>();
        new ControllerVibratorInstaller(new InjectSettings { InputEventProvider = type }).InstallBindings(builder);
        using var container = builder.Build();

        Assert.IsType(vibrator, container.Resolve<IControllerVibrator>());
    }

    [Theory]
    [InlineData(InputEventProviderType.AutoDetect)]
    [InlineData((InputEventProviderType)7)]
    public void A_vibrator_for_an_unknown_input_type_is_refused_in_japanese(InputEventProviderType type)
    {
        // The text matches the one for providers except that it names IControllerVibrator, and
        // here it is compared in full.
        var fault = Assert.Throws<InvalidOperationException>(() => new ControllerVibratorInstaller(new InjectSettings { InputEventProvider = type }).InstallBindings(new ContainerBuilder()));

        Assert.Equal("指定されたInputEventProviderTypeとIControllerVibratorを実装するクラスとの対応がありません。", fault.Message);
    }

    [Fact]
    public void An_action_read_before_its_provider_started_says_so()
    {
        // The provider is built directly and never started, so its action is still unset; the
        // message must name both class and property.
        var provider = new MenuGameInputEventProvider(new OVRMenuGameInputKeyBind());

        var fault = Assert.Throws<InvalidOperationException>(() => provider.MenuInput);
        Assert.Contains("MenuGameInputEventProvider.MenuInput", fault.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Accepts calls and drops them: the test that uses it looks only at the type resolved.
    /// </summary>
    private sealed class FakeHaptics : Platform.XR.IXRHaptics
    {
        public void SetControllerVibration(float frequency, float amplitude, Platform.XR.Controller controllers)
        {
        }
    }
}
