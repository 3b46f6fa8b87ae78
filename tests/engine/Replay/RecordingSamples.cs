using System.Numerics;
using Engine.Input;
using Engine.Replay;

namespace Tests.Engine.Replay;

/// <summary>Recordings made in memory from frames of a seeded stream: pointer moves and jumps, presses, taps, held
/// keys, resizes, focus changes and checkpoints, as a person's run would have them.</summary>
internal static class RecordingSamples
{
    public static readonly RecordingHeader Header = new()
    {
        GameVersion = "1.2.3", SettingsDigest = 0x0123456789ABCDEF, Seed = -42, Scene = "Classic",
        ClockStartTicks = new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc).Ticks, Autoplayed = true,
    };

    /// <summary>One frame as a plain record, to compare what was written with what was read.</summary>
    public sealed record Frame(float DeltaTime, Vector2 Pointer, byte[] Buttons, byte[] Keys, int Width, int Height, float Dpi, bool[] Pauses, ulong? Checkpoint)
    {
        public bool Same(Frame other) =>
            BitConverter.SingleToUInt32Bits(DeltaTime) == BitConverter.SingleToUInt32Bits(other.DeltaTime) &&
            BitConverter.SingleToUInt32Bits(Pointer.X) == BitConverter.SingleToUInt32Bits(other.Pointer.X) &&
            BitConverter.SingleToUInt32Bits(Pointer.Y) == BitConverter.SingleToUInt32Bits(other.Pointer.Y) &&
            Buttons.SequenceEqual(other.Buttons) && Keys.SequenceEqual(other.Keys) && Width == other.Width && Height == other.Height &&
            BitConverter.SingleToUInt32Bits(Dpi) == BitConverter.SingleToUInt32Bits(other.Dpi) && Pauses.SequenceEqual(other.Pauses) &&
            Checkpoint == other.Checkpoint;

        public static Frame Of(RecordedFrame f) => new(f.DeltaTime, f.Pointer,
            [.. Enumerable.Range(0, 3).Select(f.ButtonState)], [.. Enumerable.Range(0, (int)Key.F12 + 1).Select(f.KeyState)],
            f.ScreenWidth, f.ScreenHeight, f.ScreenDpi, [.. Enumerable.Range(0, f.PauseCount).Select(f.PauseAt)], f.Checkpoint);
    }

    /// <summary><paramref name="count"/> frames drawn from <paramref name="seed"/>; keys and buttons go down and up
    /// as the world would latch them.</summary>
    public static List<Frame> Frames(int seed, int count)
    {
        var random = new Random(seed);
        var frames = new List<Frame>();
        var pointer = new Vector2(640, 360);
        var buttons = new bool[3];
        var keys = new bool[(int)Key.F12 + 1];
        var (width, height, dpi) = (1280, 720, 96f);
        for (var i = 0; i < count; i++)
        {
            var delta = random.Next(4) == 0 ? (float)(random.NextDouble() / 20) : 1f / 60;
            pointer = random.Next(6) switch
            {
                0 => pointer,
                1 => new Vector2((float)(random.NextDouble() * 4000 - 1000), (float)(random.NextDouble() * 3000 - 1000)),
                _ => pointer + new Vector2(random.Next(-30, 31), random.Next(-30, 31)) * (random.Next(2) == 0 ? 1f : 0.37f),
            };
            var buttonStates = new byte[3];
            for (var b = 0; b < 3; b++) buttonStates[b] = Step(random, ref buttons[b], 12);
            var keyStates = new byte[keys.Length];
            for (var k = 0; k < keys.Length; k++) keyStates[k] = Step(random, ref keys[k], 400);
            if (random.Next(200) == 0) (width, height, dpi) = (random.Next(1, 4000), random.Next(1, 3000), random.Next(3) == 0 ? 0f : 96f + random.Next(100));
            var pauses = random.Next(150) == 0 ? new[] { true, false }.Take(random.Next(1, 3)).ToArray() : [];
            var checkpoint = i % 60 == 59 ? (ulong?)(ulong)random.NextInt64() : null;
            frames.Add(new Frame(delta, pointer, buttonStates, keyStates, width, height, dpi, pauses, checkpoint));
        }
        return frames;
    }

    // now and then a press or a release; rarely a tap that begins and ends in the frame
    private static byte Step(Random random, ref bool down, int oneIn)
    {
        if (random.Next(oneIn) != 0) return down ? (byte)1 : (byte)0;
        if (random.Next(8) == 0) return down ? (byte)(1 | 2 | 4) : (byte)(2 | 4);
        down = !down;
        return down ? (byte)(1 | 2) : (byte)4;
    }

    /// <summary>The bytes of a recording of <paramref name="frames"/>, ended (or left cut short) as asked.</summary>
    public static byte[] Write(IReadOnlyList<Frame> frames, bool finish = true, RecordingHeader? header = null, ulong finalDigest = 77)
    {
        // a memory stream still hands out its bytes once the writer has closed it
        var stream = new MemoryStream();
        var writer = new RecordingWriter(header ?? Header, [("memory", stream)], line => throw new InvalidOperationException(line));
        var frame = new RecordedFrame();
        foreach (var f in frames)
        {
            Fill(frame, f);
            writer.Append(frame);
        }
        if (finish) writer.Finish(finalDigest);
        else writer.Dispose();
        return stream.ToArray();
    }

    public static List<Frame> ReadAll(Recording recording)
    {
        var cursor = recording.Frames();
        var frames = new List<Frame>();
        while (cursor.Next()) frames.Add(Frame.Of(cursor.Current));
        return frames;
    }

    private static void Fill(RecordedFrame frame, Frame f)
    {
        frame.BeginNext();
        frame.DeltaTime = f.DeltaTime;
        frame.Pointer = f.Pointer;
        for (var b = 0; b < 3; b++) frame.SetButtonState(b, f.Buttons[b]);
        for (var k = 0; k < f.Keys.Length; k++) frame.SetKeyState(k, f.Keys[k]);
        frame.ScreenWidth = f.Width;
        frame.ScreenHeight = f.Height;
        frame.ScreenDpi = f.Dpi;
        foreach (var p in f.Pauses) frame.AddPause(p);
        frame.Checkpoint = f.Checkpoint;
    }
}
