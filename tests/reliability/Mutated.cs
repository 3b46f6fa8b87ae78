namespace Tests.Reliability;

/// <summary>A document as a reader meets it: a valid one the code wrote, after zero to three mutations.</summary>
/// <remarks>Random garbage has no original.</remarks>
internal sealed record Mutated(byte[]? Original, byte[] Bytes, string[] Steps)
{
    public bool IsUnchanged => Original != null && Bytes.AsSpan().SequenceEqual(Original);

    /// <summary>The bytes as text, the way a reader of strings would get them (see <see cref="Mutations.Decode"/>).</summary>
    public string Text => Mutations.Decode(Bytes);

    public override string ToString() =>
        $"steps: {(Steps.Length == 0 ? "none" : string.Join("; ", Steps))}\ntext: {Mutations.Show(Bytes)}";
}
