namespace Tobrisca.Core;

/// <summary>The rules or catalogue text cannot be used; the message says what is wrong and where.</summary>
public sealed class RulesLoadException : Exception
{
    public RulesLoadException(string message) : base(message) { }
    public RulesLoadException(string message, Exception inner) : base(message, inner) { }
}
