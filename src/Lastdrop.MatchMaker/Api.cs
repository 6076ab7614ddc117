/*
 * Wraps replies and refusals as JSON through JsonBody.Options, the same settings request bodies
 * are read with.
 */
using Lastdrop.MatchMaker.Wire;

namespace Lastdrop.MatchMaker;

static class Api
{
    public static IResult Error(int status, string reason, string? code = null) =>
        Results.Json(new ErrorBody(reason, code), JsonBody.Options, statusCode: status);

    public static IResult Ok<T>(T body, int status = StatusCodes.Status200OK) => Results.Json(body, JsonBody.Options, statusCode: status);
}
