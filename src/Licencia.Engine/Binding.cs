namespace Licencia.Engine;

/// <summary>One handler bound to a button: the controller, the handler's name and the call.</summary>
public sealed record Binding(Controller Controller, string Handler, Action Invoke)
{
    public string Qualified => Controller.ControllerName + "." + Handler;
}
