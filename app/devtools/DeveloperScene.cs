/*
 * Pairs each developer check's command-line flag with its help text and the scene it opens, as
 * plain data that start-up code can search and print. Nothing here parses arguments or opens a
 * scene: a reader matches a flag, then uses the entry's scene name together with its build
 * delegate, if it has one. The delegate takes a SceneBuildContext and fills the scene in code, so
 * a reader must test it for null before calling it. The entries are immutable records in one
 * static list, which can be read at any time without set-up.
 */
using Platform.Engine;

namespace App.DevTools;

/// <summary>
/// A developer check opened by a plain command-line flag in place of the game's boot. <paramref name="Build"/> is null
/// for a scene the game's own registry already holds.
/// </summary>
public sealed record DeveloperScene(string Flag, string Help, string SceneName, Action<SceneBuildContext>? Build);

/// <summary>Every flag-only developer check, one line each; --help lists them in this order.</summary>
public static class DeveloperScenes
{
    /// <summary>
    /// The initializer runs once and every reader shares the resulting list. Naming a Build method
    /// here only makes a delegate, so no scene is built until someone invokes it. For example,
    /// "--test-scene" carries TestScene.Build, while "--add-on-check" carries null and relies on
    /// its scene name being registered. Where a check class has its own Flag, the entry uses that
    /// member, so the two can't drift apart. Each entry needs a distinct flag, or a lookup by flag
    /// can't tell them apart. An entry has no field for "--language TAG"; only its help text
    /// mentions it.
    /// </summary>
    public static IReadOnlyList<DeveloperScene> All { get; } =
    [
        new("--test-scene", "open the engine test scene instead of booting the game", TestScene.Name, TestScene.Build),
        new("--add-on-check", "open the add-on content check (download dialog against the local store)", AddOnContentCheck.Name, null),
        new("--magic-check", "open the magic check (a scripted caster fires the fire ball at a wall and a target)", MagicCheckScene.Name, MagicCheckScene.Build),
        new("--magic-streams-check", "open the streams check (the spread and machine-gun shots, a parry, line shots, the magic shield and the point explosion in turn)", MagicStreamsCheckScene.Name, MagicStreamsCheckScene.Build),
        new("--magic-placed-check", "open the placed-magic check (a scripted player throws traps, an ice turret, a molotov and a thunder dome among dummies)", MagicPlacedCheckScene.Name, MagicPlacedCheckScene.Build),
        new("--ultimate-check", "open the ultimate check (a scripted player makes the two-hand pose and releases each ultimate ability at dummies)", UltimateCheckScene.Name, UltimateCheckScene.Build),
        new(PlayerMagicCheck.Flag, "open the player magic check (the gauntlet fires, switches, reloads and sends a homing volley at a training post)", PlayerMagicCheck.Name, PlayerMagicCheck.Build),
        new(EnemyGallery.Flag, "open the enemy gallery: every kind of enemy side by side with its name, stepping through its animations", EnemyGallery.Name, EnemyGallery.Build),
        new(StoryEngineCheck.Flag, "open the story engine check (rim light, master alpha, three material slots, an overlay-queue orb through a wall, a coloured reveal, the texture filter)", StoryEngineCheck.Name, StoryEngineCheck.Build),
        new(TimelineCheck.Flag, "open the timeline check: one track of each kind (animation, activation, sounds, music, rumble, talk lines) played in a loop", TimelineCheck.Name, TimelineCheck.Build),
        new(KiruneCheck.Flag, "open the Kirune check: the sample scenario played at the guild's counter (a click or A advances); with --language TAG, in that language (else Japanese)", KiruneCheck.Name, null),
        new(KiruneSampleCheck.Flag, "open the Kirune sample driver: the sample scenario through the dialogue window, played by the library's own host (a left click advances or picks an answer, the right button held turns the view); with --language TAG, in that language (else Japanese)", KiruneSampleCheck.Name, null),
        new(GraphicsComponentsCheck.Flag, "open the graphics check: drop shadows, a light switcher, the K2 tier and stage pager, the photo camera's finder (a photo after two seconds) and an open book; with --language TAG, in that language (else Japanese)", GraphicsComponentsCheck.Name, null),
        new(PelliraCheck.Flag, "open the Pellira check: two characters play the talk timeline, which pauses at its pause point with their idles moving, then resumes", PelliraCheck.Name, PelliraCheck.Build),
        new(Stories.Testing.FaceCheck.Flag, "open the face check: Noriva's face close up in three expressions (smile, angry, surprise), one a page; A, Enter or Space turns the page", Stories.Testing.FaceCheck.Name, Stories.Testing.FaceCheck.Build),
    ];
}
