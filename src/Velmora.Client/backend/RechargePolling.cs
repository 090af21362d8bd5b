using System.Collections;
using Velmora.Engine;

namespace Velmora.Client.Backend;

/// <summary>
/// After the payment page opens, the wallet is fetched at most three times: after the
/// gateway's first wait, then 5 s and another 5 s later. Each comparison runs right after a
/// fetch is launched, so it sees what the fetch before it brought; the last fetch is not compared.
/// </summary>
public static class RechargePolling
{
    public const float Interval = 5f;

    public static IEnumerator Poll(float firstWait, Func<float> wallet, Action launchFetch)
    {
        var before = wallet();
        yield return new WaitForSeconds(firstWait);
        launchFetch();
        if (wallet() != before) yield break;
        yield return new WaitForSeconds(Interval);
        launchFetch();
        if (wallet() != before) yield break;
        yield return new WaitForSeconds(Interval);
        launchFetch();
    }
}
