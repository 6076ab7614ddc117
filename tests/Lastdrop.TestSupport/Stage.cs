namespace Lastdrop.TestSupport;

/// <summary>
/// Long flow tests run in named stages, so a failure says how far the flow got
/// ("Stage 'the client readies up' failed: …") instead of only which assert broke.
/// </summary>
public static class Stage
{
    public static void Run(string name, Action stage) => Run<object?>(name, () =>
    {
        stage();
        return null;
    });

    public static T Run<T>(string name, Func<T> stage)
    {
        try
        {
            return stage();
        }
        catch (Exception e) when (e is not StageFailedException)
        {
            throw new StageFailedException(name, e);
        }
    }
}

/// <summary>A stage of a flow test failed; the inner exception is the assert that broke.</summary>
public sealed class StageFailedException(string stage, Exception inner)
    : Exception($"Stage '{stage}' failed: {inner.Message}", inner)
{
    public string StageName { get; } = stage;
}
