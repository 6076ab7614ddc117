using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lastdrop.MatchMaker;

/// <summary>
/// Reads request bodies by hand so a bad body gets a reason, not the framework's bare 400.
/// </summary>
static class JsonBody
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        // Numbers are numbers: "size": "8" is a client bug worth reporting.
        NumberHandling = JsonNumberHandling.Strict,
        // Two "password" keys could mean two readers see two different values.
        AllowDuplicateProperties = false,
    };

    public static async Task<(T? Body, IResult? Error)> ReadAsync<T>(HttpRequest request) where T : class
    {
        try
        {
            T? body = await JsonSerializer.DeserializeAsync<T>(request.Body, Options, request.HttpContext.RequestAborted);
            return body is null ? (null, Api.Error(400, "the body must be a JSON object")) : (body, null);
        }
        catch (JsonException ex)
        {
            return (null, Api.Error(400, ex.Path is null or "" or "$" ? "malformed JSON" : $"malformed JSON at {ex.Path}"));
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Api.Error(413, "request body too large"));
        }
        catch (BadHttpRequestException ex)
        {
            return (null, Api.Error(ex.StatusCode, "unreadable request body"));
        }
    }
}
