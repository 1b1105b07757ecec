namespace Licencia.Engine;

public sealed class Button
{
    internal readonly List<Binding> bindings = [];

    public IReadOnlyList<Binding> Bindings => bindings;
    public ButtonStyle Style = ButtonStyle.Primary;
    /// <summary>Short description for the focus ring and tooltips.</summary>
    public string? Tooltip;

    /// <summary>
    /// Binds a call under a name of the caller's choosing: the engine's own overlay and test scaffolds.
    /// Scene data binds the handler method itself, so the name a button reports is the method it runs.
    /// </summary>
    internal Button Bind(Controller controller, string handler, Action call)
    {
        bindings.Add(new Binding(controller, handler, call));
        return this;
    }

    /// <summary>Binds a controller's handler method, named by the method itself: <c>Bind(c.volver)</c>.</summary>
    public Button Bind(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (handler.Target is not Controller c || handler.Method.Name.Contains('<', StringComparison.Ordinal))
        {
            throw new ArgumentException("bind a public method of a controller, not a lambda", nameof(handler));
        }
        return Bind(c, handler.Method.Name, handler);
    }
}
