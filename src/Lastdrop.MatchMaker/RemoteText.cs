namespace Lastdrop.MatchMaker;

/// <summary>
/// Serves the game's remote text (store link, ad key, control number) from a file the operator
/// edits (<c>--RemoteText:File=PATH</c>). The file is read for every request, so an edit is
/// served at once; without a file, or with one too large to be a remote text, the route answers
/// 404 or 503 and the game falls back to its kept copy.
/// </summary>
public static class RemoteText
{
    public const string Route = "/remote-config";
    /// <summary>The game refuses more than this; serving it would only cost both sides.</summary>
    public const int MaxBytes = 16 * 1024;

    public static void Map(WebApplication app)
    {
        string? file = app.Configuration["RemoteText:File"];
        if (string.IsNullOrWhiteSpace(file)) return;
        string path = Path.GetFullPath(file);
        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("RemoteText");
        log.LogInformation("Serving the remote text from {Path} at {Route}", path, Route);
        app.MapGet(Route, async (HttpContext http) =>
        {
            byte[] text;
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists) return Results.Json(new Wire.ErrorBody("no remote text"), JsonBody.Options, statusCode: StatusCodes.Status404NotFound);
                if (info.Length > MaxBytes)
                {
                    log.LogWarning("The remote text {Path} is {Length} bytes, more than {Max}; not served", path, info.Length, MaxBytes);
                    return Results.Json(new Wire.ErrorBody("remote text too large"), JsonBody.Options, statusCode: StatusCodes.Status503ServiceUnavailable);
                }
                text = await File.ReadAllBytesAsync(path, http.RequestAborted);
            }
            catch (IOException e)
            {
                // An editor saving the file right now: the next start gets it.
                log.LogWarning("The remote text {Path} can't be read: {Reason}", path, e.Message);
                return Results.Json(new Wire.ErrorBody("remote text unavailable"), JsonBody.Options, statusCode: StatusCodes.Status503ServiceUnavailable);
            }
            if (text.Length > MaxBytes) return Results.Json(new Wire.ErrorBody("remote text too large"), JsonBody.Options, statusCode: StatusCodes.Status503ServiceUnavailable);
            http.Response.Headers.CacheControl = "no-store";
            return Results.Bytes(text, "text/plain; charset=utf-8");
        });
    }
}
