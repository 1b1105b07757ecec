namespace Licencia.questions;

/// <summary>One topic of the bank: its summary in the theory reader's markup and its questions, in file order.</summary>
public sealed record Topic(string Id, string Title, string Summary, IReadOnlyList<Question> Questions, string File);
