using Platform.Animation;

namespace Platform.Assets;

public static partial class PrefabValue
{
    /// <summary>An animator controller by address, loaded through the engine's animation assets and shared by every copy.</summary>
    public static PrefabValue<AnimatorController> AnimatorController { get; } = new AnimatorControllerValue();

    private sealed class AnimatorControllerValue : PrefabValue<AnimatorController>
    {
        public override string Expected => "the address of an animator controller";

        internal override PrefabSlot<AnimatorController> Read(PrefabJsonNode node, PrefabReader reader)
        {
            var address = ReadText(node, reader, Expected);
            try
            {
                return new ConstantSlot<AnimatorController>(reader.Library.Engine.GetAnimationAssets().LoadController(address));
            }
            catch (Exception e) when (e is AssetNotFoundException or AssetFormatException or IOException or ArgumentException)
            {
                throw reader.Error(node, $"the animator controller '{address}' cannot be loaded: {PrefabNames.Reason(e)}", e);
            }
        }
    }
}
