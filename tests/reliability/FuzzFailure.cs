namespace Tests.Reliability;

/// <summary>A reader broke its contract on a generated input; the message holds the input and its seed.</summary>
internal sealed class FuzzFailure(string message, Exception? inner = null) : Exception(message, inner);
