/*
 * Makes the audio, face and motion commands known in two places: the registry that creates them
 * from sequence files, and the table that gives the editor their category and label. The two lists
 * are separate, so a new command needs an entry in both.
 */
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Commands.SequenceEditors;

namespace App.Sequences.CustomCommands
{
    /// <summary>Lets sequence files write the game's own commands (audio, faces, motions) under their class names.</summary>
    public sealed class KexoCustomKiruneCommandKinds : IKiruneCommandKindSource
    {
        public void Register(KiruneCommandKinds kinds)
        {
            ArgumentNullException.ThrowIfNull(kinds);
            // Each entry pairs a name with a factory and the Describe that fills the new object.
            // The names come from nameof, so renaming a class also changes the word sequence files
            // must use.
            kinds.Variants
                .Add(nameof(PlayKexoBGM), static () => new PlayKexoBGM(), PlayKexoBGM.Describe)
                .Add(nameof(StopKexoBGM), static () => new StopKexoBGM(), StopKexoBGM.Describe)
                .Add(nameof(PlayKexoSe), static () => new PlayKexoSe(), PlayKexoSe.Describe)
                .Add(nameof(StopKexoSe), static () => new StopKexoSe(), StopKexoSe.Describe)
                .Add(nameof(SetKexoFace), static () => new SetKexoFace(), SetKexoFace.Describe)
                .Add(nameof(PlayKexoMotion), static () => new PlayKexoMotion(), PlayKexoMotion.Describe);
        }
    }
}

namespace App.Sequences.CustomCommands.Defines
{
    /// <summary>The game's commands as the sequence editor lists them.</summary>
    public sealed class KexoCustomKiruneCommandDefines : BaseCustomKiruneCommandDefines
    {
        private const string Middleware = "（ADX）";

        /// <summary>
        /// Builds a new dictionary on each read. Keys are the command types themselves, and only
        /// the four audio labels carry the suffix.
        /// </summary>
        public override IReadOnlyDictionary<Type, CommandEditorComponentInfo> Components => new Dictionary<Type, CommandEditorComponentInfo>
        {
            [typeof(PlayKexoBGM)] = new(CommandCategory.External, "BGMを再生" + Middleware),
            [typeof(StopKexoBGM)] = new(CommandCategory.External, "BGMを再生終了" + Middleware),
            [typeof(PlayKexoSe)] = new(CommandCategory.External, "SEを再生" + Middleware),
            [typeof(StopKexoSe)] = new(CommandCategory.External, "SEを再生終了" + Middleware),
            [typeof(SetKexoFace)] = new(CommandCategory.External, "表情を変更"),
            [typeof(PlayKexoMotion)] = new(CommandCategory.External, "モーションを再生"),
        };
    }
}
