namespace Vessmar.Data;

/// <summary>Marks a note generator.</summary>
public interface INoteGenerator
{
}
