/*
 * Turns an address written in a prefab field into a loaded animator controller or animation clip.
 * Both values take the same path: the text is checked, the asset is loaded through the engine at
 * once, and the result is wrapped in a constant slot. A bad address therefore fails while the
 * prefab file is being read, not when a copy is built.
 */
using Platform.Animation;

namespace Platform.Assets;

public static partial class PrefabValue
{
    /// <summary>An animator controller by address, loaded through the engine's animation assets and shared by every copy.</summary>
    public static PrefabValue<AnimatorController> AnimatorController { get; } = new AnimatorControllerValue();

    /// <summary>An animation clip by address (animation/Story/Idle for content/animation/Story/Idle.json), shared by every copy.</summary>
    public static PrefabValue<AnimationClip> AnimationClip { get; } = new AnimationClipValue();

    private sealed class AnimatorControllerValue : PrefabValue<AnimatorController>
    {
        public override string Expected => "the address of an animator controller";

        internal override PrefabSlot<AnimatorController> Read(PrefabJsonNode node, PrefabReader reader)
        {
            // Null, blank text and any other JSON kind are refused here, before the engine is
            // asked for anything.
            var address = ReadText(node, reader, Expected);
            try
            {
                return new ConstantSlot<AnimatorController>(reader.Library.Engine.GetAnimationAssets().LoadController(address));
            }
            catch (Exception e) when (e is AssetNotFoundException or AssetFormatException or IOException or ArgumentException)
            {
                // The four caught kinds gain the field's place in the file and keep the cause as
                // inner exception; any other exception passes through unchanged.
                throw reader.Error(node, $"the animator controller '{address}' cannot be loaded: {PrefabNames.Reason(e)}", e);
            }
        }
    }

    private sealed class AnimationClipValue : PrefabValue<AnimationClip>
    {
        public override string Expected => "the address of an animation clip";

        internal override PrefabSlot<AnimationClip> Read(PrefabJsonNode node, PrefabReader reader)
        {
            var address = ReadText(node, reader, Expected);
            try
            {
                // The clip is resolved now, so the slot carries the loaded object and not its
                // address.
                return new ConstantSlot<AnimationClip>(reader.Library.Engine.GetAnimationAssets().LoadClip(address));
            }
            catch (Exception e) when (e is AssetNotFoundException or AssetFormatException or IOException or ArgumentException)
            {
                throw reader.Error(node, $"the animation clip '{address}' cannot be loaded: {PrefabNames.Reason(e)}", e);
            }
        }
    }
}
