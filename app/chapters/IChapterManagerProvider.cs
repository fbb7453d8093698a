namespace App.Chapters;

/// <summary>Makes chapter managers from the chapter database.</summary>
public interface IChapterManagerProvider
{
    /// <summary>The manager of chapter <paramref name="index"/>, made, injected and initialised in the application base scene, not yet entered.</summary>
    BaseChapterManager ResolveChapterManagerBy(int index);
}
