using CsCheck;
using Engine.Replay;
using Tests.Engine.Replay;

namespace Tests.Reliability;

/// <summary>Recording files as a crash, a bad copy, a truncated download or a hand with a hex editor may leave them:
/// the reader either plays what is there or refuses in one line, and never throws anything else or hangs.</summary>
[Trait("Category", "Fuzz")]
[Collection(TestCollections.Engine)]
public sealed class RecordingFuzzTests
{
    private static readonly Gen<byte[]> Valid = Gen.Select(Gen.Int[0, 10_000], Gen.Int[0, 240], Gen.Bool,
        static (seed, frames, finish) => RecordingSamples.Write(RecordingSamples.Frames(seed, frames), finish));

    /// <summary>Mutated recordings, and about a third of them with their blocks' checksums made to match again, so the
    /// damage reaches the frame decoder instead of stopping at the checksum.</summary>
    private static readonly Gen<Mutated> Inputs = Gen.Select(Mutations.Of(Valid), Gen.Int[0, 2],
        static (mutated, mend) => mend == 0 ? mutated with { Bytes = MendChecksums(mutated.Bytes), Steps = [.. mutated.Steps, "checksums mended"] } : mutated);

    [Fact]
    public void A_damaged_or_cut_recording_is_played_as_far_as_it_goes_or_refused_in_one_line()
    {
        Fuzz.Run("recording", Inputs, static input =>
        {
            Recording recording;
            try
            {
                recording = Recording.Read(input.Bytes);
            }
            catch (RecordingFormatException e)
            {
                if (input.IsUnchanged) throw new InvalidOperationException($"a recording the game wrote was refused: {e.Message}");
                if (e.Message.Length == 0 || e.Message.Contains('\n')) throw new InvalidOperationException($"not one line: '{e.Message}'");
                return "refused";
            }
            // whatever was read is played: every frame decodes again as it did when it was checked
            var cursor = recording.Frames();
            var frames = 0;
            while (cursor.Next()) frames++;
            if (frames != recording.FrameCount) throw new InvalidOperationException($"{recording.FrameCount} frames checked, {frames} played");
            if (recording.CutShort?.Contains('\n') == true) throw new InvalidOperationException("the cut-short line is not one line");
            return recording.IsComplete ? "whole" : "cut short";
        }, sample: 400, print: static input => input.ToString());
    }

    /// <summary>Sets every block's checksum to its content's, as far as the blocks can be told apart.</summary>
    private static byte[] MendChecksums(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        var position = 10;
        while (position < copy.Length)
        {
            var kind = copy[position];
            var at = position + 1;
            long length = 0;
            for (var shift = 0; at < copy.Length && shift < 35; shift += 7)
            {
                var b = copy[at++];
                length |= (long)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            if (length < 0 || at + length + 4 > copy.Length) break;
            var crc = Crc32.Of(copy.AsSpan(at, (int)length), Crc32.Of([kind]));
            BitConverter.TryWriteBytes(copy.AsSpan(at + (int)length), crc);
            position = at + (int)length + 4;
        }
        return copy;
    }
}
