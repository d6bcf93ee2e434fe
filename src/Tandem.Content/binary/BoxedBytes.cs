namespace Vessmar.Synth.BinaryContent;

/// <summary>
/// One shared boxed instance per byte value: parameter slots hold objects, and reading a data
/// byte's slot should not allocate.
/// </summary>
internal static class BoxedBytes
{
    private static readonly object[] _values = Enumerable.Range(0, 256).Select(v => (object)(byte)v).ToArray();

    public static object Of(byte value) => _values[value];
}
