namespace Kestrune.Content;

/// <summary>A data file of the game is missing or wrong: names the file, the field and the problem.</summary>
public sealed class ContentDataException : Exception
{
    public ContentDataException(string file, string field, string problem)
        : base(file + ": " + field + ": " + problem)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>The data file, as a full path.</summary>
    public string File { get; }

    /// <summary>The field's path inside the file ("levelDataInfos[2].countRange.x"), or "(file)".</summary>
    public string Field { get; }

    public string Problem { get; }
}
