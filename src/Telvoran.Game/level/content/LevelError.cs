namespace Telvoran.Game;

/// <summary>Why a level file cannot be played: the file, the field at fault (as a path such as
/// "obstacles[2].kind", or "(file)" for the file as a whole) and what is wrong with it.</summary>
public sealed record LevelError(string FileName, string Field, string Message)
{
    public override string ToString() => $"{FileName}: {Field}: {Message}";
}

/// <summary>A loaded level and its built course, or the one error that stops it from starting.</summary>
public sealed record LevelLoadResult(CourseLevel? Level, CourseLayout? Layout, LevelError? Error)
{
    public bool Ok => Error == null;

    internal static LevelLoadResult Fail(LevelError error) => new(null, null, error);
}

/// <summary>Raised inside the reader and builder only; the loader turns it into a <see cref="LevelError"/>.</summary>
internal sealed class LevelFieldException(string field, string message) : Exception(message)
{
    public string Field { get; } = field;
}
