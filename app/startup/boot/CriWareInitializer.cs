using Platform.Audio;
using Platform.Engine;

namespace App.Systems.Boot;

/// <summary>
/// The audio middleware's start-up component. Initialising registers the game's audio project (its volume categories and
/// the "MasterOut" bus), so every bank loaded later is checked against it, and makes the middleware's placeholder
/// listener, which hears the game until the player's rig takes over.
/// </summary>
public sealed class CriWareInitializer : Behaviour
{
    /// <summary>The project file in the content folder's audio folder.</summary>
    public const string ProjectFileName = "kexo.acf";

    public bool IsInitialized { get; private set; }

    /// <summary>The listener used until the player's camera rig's listener is made the active one.</summary>
    public AudioListener? PlaceholderListener { get; private set; }

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        RegisterProject();
        PlaceholderListener = GameObject.AddComponent<AudioListener>();
    }

    // Without the project the game still plays; only the check of the banks' categories is lost, so it is reported, not fatal.
    private void RegisterProject()
    {
        try
        {
            Engine.Audio.CueSheets.RegisterProject(ProjectFileName);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Engine.Console.LogError($"The audio project '{ProjectFileName}' was not registered, so banks are not checked against its categories: {e.Message}");
        }
    }
}
