namespace Vessmar.Synth.BinaryContent;

/// <summary>
/// One shared boxed instance per byte value: parameter slots hold objects, and boxing every data
/// byte of a dense file anew would be most of the reader's allocations.
/// </summary>
internal static class BoxedBytes
{
    private static readonly object[] _values = Enumerable.Range(0, 256).Select(v => (object)(byte)v).ToArray();

    public static object Of(byte value) => _values[value];
}
