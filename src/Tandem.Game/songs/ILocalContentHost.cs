using System.Collections;

namespace Tandem.Game.Songs;

/// <summary>A content host that the program can start on this machine, serving the bundled songs.</summary>
public interface ILocalContentHost
{
    /// <summary>Whether it would answer at <paramref name="hostUrl"/> when nobody else does.</summary>
    bool Serves(string hostUrl);

    /// <summary>Frame task: makes sure something answers at <paramref name="hostUrl"/>, when it serves there.</summary>
    IEnumerator EnsureFor(string hostUrl);
}
