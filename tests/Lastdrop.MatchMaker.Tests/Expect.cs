/*
 * Asserts on client results: Ok passes on the value of a success and shows the failed result's
 * text otherwise.
 */
using Lastdrop.Networking;

namespace Lastdrop.MatchMaker.Tests;

static class Expect
{
    public static T Ok<T>(MatchMakerResult<T> result) where T : class
    {
        Assert.True(result.success, result.ToString());
        return result.value!;
    }

    public static void Ok(MatchMakerResult result) => Assert.True(result.success, result.ToString());

    public static void Fails(MatchMakerResult result, MatchMakerError error, int status, string reason)
    {
        Assert.False(result.success);
        Assert.Equal(error, result.error);
        Assert.Equal(status, result.statusCode);
        // Looks for a fragment, so callers can leave out the parts of a reason that vary.
        Assert.Contains(reason, result.reason, StringComparison.Ordinal);
    }
}
