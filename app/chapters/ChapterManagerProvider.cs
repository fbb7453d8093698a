namespace App.Chapters;

/// <summary>Makes chapter managers from the chapter database, which is not part of this build yet.</summary>
public sealed class ChapterManagerProvider : IChapterManagerProvider
{
    public BaseChapterManager ResolveChapterManagerBy(int index)
        => throw new NotSupportedException($"Chapter {index} cannot be made: the chapter database is not part of this build yet.");
}
