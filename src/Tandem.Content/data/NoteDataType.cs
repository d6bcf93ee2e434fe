namespace Vessmar.Data;

/// <summary>The kind of a generated note; only <see cref="Single"/> and <see cref="Multi"/> are produced.</summary>
public enum NoteDataType
{
    Single = 0,
    Multi = 1,
    Slash = 2,
    Shake = 3,
}
