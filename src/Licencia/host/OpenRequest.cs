namespace Licencia.host;

/// <summary>Which page a scene opens on, when the button that leads to it asks for one.</summary>
public enum Opening
{
    /// <summary>The scene's own first page.</summary>
    Default,

    /// <summary>"preguntas": the day's review.</summary>
    Review,

    /// <summary>"preguntas": a round of one topic, straight away.</summary>
    Topic,

    /// <summary>"progreso": the readiness panel.</summary>
    Readiness,
}

/// <summary>
/// Carries the page a button asked for across the scene load it starts: the button asks, the next
/// scene takes it at set-up, so a later load opens on its first page again.
/// </summary>
public sealed class OpenRequest
{
    private Opening page;
    private string? topic;

    public void Ask(Opening page, string? topic = null)
    {
        this.page = page;
        this.topic = topic;
    }

    /// <summary>The page asked for and its topic; clears the request.</summary>
    public (Opening Page, string? Topic) Take()
    {
        var asked = (page, topic);
        page = Opening.Default;
        topic = null;
        return asked;
    }
}
