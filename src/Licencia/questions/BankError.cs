using Licencia.Engine;

namespace Licencia.questions;

/// <summary>A fault of a shipped topic file: the file, the question it is in (or the topic) and what is wrong.</summary>
public sealed class BankError : Exception
{
    public BankError(string file, string id, string what) : base($"{file}: {id}: {what}")
    {
        File = file;
        Id = id;
        What = what;
    }

    public BankError() { }

    public BankError(string message) : base(message) { }

    public BankError(string message, Exception inner) : base(message, inner) { }

    public string File { get; } = "";
    public string Id { get; } = "";
    public string What { get; } = "";

    /// <summary>The one line a broken install prints.</summary>
    public string Line => Messages.BrokenInstall.Line(Message);
}
