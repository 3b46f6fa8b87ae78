/*
 * Turns each RecordedFrame into a flags varint followed by only the fields those flags announce,
 * and back again. Write and Read must handle the fields in the same order: frame length, pointer,
 * buttons, keys, screen, pauses, checkpoint. Both finish with Remember, which makes the frame just
 * handled the baseline for the next one. FrameCursor keeps one codec across all blocks, so the
 * baseline carries over from block to block.
 */
using System.Numerics;
using static Engine.Replay.RecordingFormat;

namespace Engine.Replay;

/// <summary>Writes and reads frame records as changes from the frame before: a frame in which nothing changed is one
/// byte. The writer and the reader each keep the previous frame, so both must see every frame in order.</summary>
internal sealed class FrameCodec
{
    /// <summary>
    /// The baseline starts as all zeros on both sides, so the first frame is written as a change
    /// from that. A codec that has already handled frames cannot start another recording.
    /// </summary>
    private float _deltaTime;
    private Vector2 _pointer;
    private int _width, _height;
    private float _dpi;
    /// <summary>
    /// Only the down bit is kept, because pressed and released last a single frame. A key going
    /// from Down|Pressed (3) to Down (1) is therefore at rest and costs nothing.
    /// </summary>
    private readonly bool[] _keysDown = new bool[RecordedFrame.KeyCount];
    private readonly bool[] _buttonsDown = new bool[RecordedFrame.ButtonCount];

    public void Write(RecordedFrame frame, ByteBuffer output)
    {
        var flags = 0;
        // Floats are compared by bits, so 0 and -0 count as different and a replay gets back the
        // exact value.
        if (BitConverter.SingleToUInt32Bits(frame.DeltaTime) != BitConverter.SingleToUInt32Bits(_deltaTime)) flags |= DeltaTimeChanged;
        if (!SameBits(frame.Pointer, _pointer)) flags |= PointerMoved;
        // Counted ahead of writing because the count precedes the entries; the loop that writes
        // them must use the same test.
        var changedKeys = 0;
        for (var k = 0; k < RecordedFrame.KeyCount; k++)
            if (frame.KeyState(k) != AtRest(_keysDown[k])) changedKeys++;
        var buttonsChanged = false;
        for (var b = 0; b < RecordedFrame.ButtonCount; b++) buttonsChanged |= frame.ButtonState(b) != AtRest(_buttonsDown[b]);
        if (buttonsChanged) flags |= ButtonsChanged;
        if (changedKeys > 0) flags |= KeysChanged;
        if (frame.ScreenWidth != _width || frame.ScreenHeight != _height || BitConverter.SingleToUInt32Bits(frame.ScreenDpi) != BitConverter.SingleToUInt32Bits(_dpi))
            flags |= ScreenChanged;
        if (frame.PauseCount > 0) flags |= HostPaused;
        if (frame.Checkpoint != null) flags |= HasCheckpoint;

        output.WriteVarint((ulong)flags);
        if ((flags & DeltaTimeChanged) != 0) output.WriteFloat(frame.DeltaTime);
        // The difference is taken in long because it can exceed an int: from 2 to -1 the bits
        // change by -2155872256.
        if ((flags & PointerMoved) != 0)
        {
            // the change of the float's bits: exact, and short for the small moves of a pointer
            output.WriteSigned((long)BitConverter.SingleToInt32Bits(frame.Pointer.X) - BitConverter.SingleToInt32Bits(_pointer.X));
            output.WriteSigned((long)BitConverter.SingleToInt32Bits(frame.Pointer.Y) - BitConverter.SingleToInt32Bits(_pointer.Y));
        }
        if (buttonsChanged)
        {
            // One change writes all the buttons, three bits each. Button 0 at 3 and button 2 at 4,
            // with button 1 up, give 3 + (4 << 6) = 259.
            var bits = 0;
            for (var b = 0; b < RecordedFrame.ButtonCount; b++) bits |= frame.ButtonState(b) << (3 * b);
            output.WriteVarint((ulong)bits);
        }
        if (changedKeys > 0)
        {
            output.WriteVarint((ulong)changedKeys);
            for (var k = 0; k < RecordedFrame.KeyCount; k++)
            {
                if (frame.KeyState(k) == AtRest(_keysDown[k])) continue;
                output.WriteVarint((ulong)k);
                output.WriteByte(frame.KeyState(k));
            }
        }
        if ((flags & ScreenChanged) != 0)
        {
            output.WriteVarint((ulong)frame.ScreenWidth);
            output.WriteVarint((ulong)frame.ScreenHeight);
            output.WriteFloat(frame.ScreenDpi);
        }
        if (frame.PauseCount > 0)
        {
            output.WriteVarint((ulong)frame.PauseCount);
            for (var i = 0; i < frame.PauseCount; i++) output.WriteByte(frame.PauseAt(i) ? (byte)1 : (byte)0);
        }
        if (frame.Checkpoint is { } digest) output.WriteUInt64(digest);
        // Comes last, since everything above compares against the previous frame.
        Remember(frame);
    }

    /// <summary>Reads the next frame record into <paramref name="frame"/>; throws on a record that cannot be one.</summary>
    public void Read(ByteReader input, RecordedFrame frame)
    {
        // The frame object is reused, so old pauses and an old checkpoint must go; the other
        // fields are all set below, first from the baseline and then from any change.
        frame.BeginNext();
        var flags = input.ReadCount(KnownFlags, "a frame's flags");
        frame.DeltaTime = _deltaTime;
        if ((flags & DeltaTimeChanged) != 0)
        {
            var delta = input.ReadFloat();
            // NaN passes a plain "less than zero" test, so finiteness is checked as well.
            if (!float.IsFinite(delta) || delta < 0) throw input.Damaged($"a frame lasts {delta} s");
            frame.DeltaTime = delta;
        }
        frame.Pointer = _pointer;
        if ((flags & PointerMoved) != 0)
        {
            var x = (long)BitConverter.SingleToInt32Bits(_pointer.X) + input.ReadSigned();
            var y = (long)BitConverter.SingleToInt32Bits(_pointer.Y) + input.ReadSigned();
            // Checked while still long, because the casts below could otherwise wrap to an
            // unrelated float.
            if (x is < int.MinValue or > int.MaxValue || y is < int.MinValue or > int.MaxValue) throw input.Damaged("the pointer jumps out of range");
            var pointer = new Vector2(BitConverter.Int32BitsToSingle((int)x), BitConverter.Int32BitsToSingle((int)y));
            // A bit pattern within int range can still be NaN or infinity.
            if (!float.IsFinite(pointer.X) || !float.IsFinite(pointer.Y)) throw input.Damaged("the pointer is not a number");
            frame.Pointer = pointer;
        }
        // -1 stands for unchanged, as 0 is a real value meaning that no button has any bit set.
        // With three buttons the largest value accepted is 511.
        var buttons = (flags & ButtonsChanged) != 0 ? input.ReadCount((1 << (3 * RecordedFrame.ButtonCount)) - 1, "the buttons") : -1;
        for (var b = 0; b < RecordedFrame.ButtonCount; b++)
            frame.SetButtonState(b, buttons < 0 ? AtRest(_buttonsDown[b]) : Checked(input, (byte)((buttons >> (3 * b)) & 7)));
        // Every key is first put at rest, which also drops the last frame's pressed and released
        // bits; the entries below then override single keys.
        for (var k = 0; k < RecordedFrame.KeyCount; k++) frame.SetKeyState(k, AtRest(_keysDown[k]));
        if ((flags & KeysChanged) != 0)
        {
            var count = input.ReadCount(RecordedFrame.KeyCount, "the number of keys");
            for (var i = 0; i < count; i++)
            {
                // The bound keeps the key a valid index into the frame's key array.
                var key = input.ReadCount(RecordedFrame.KeyCount - 1, "a key");
                frame.SetKeyState(key, Checked(input, input.ReadByte()));
            }
        }
        frame.ScreenWidth = _width;
        frame.ScreenHeight = _height;
        frame.ScreenDpi = _dpi;
        if ((flags & ScreenChanged) != 0)
        {
            frame.ScreenWidth = input.ReadCount(MaxScreenSide, "the screen's width");
            frame.ScreenHeight = input.ReadCount(MaxScreenSide, "the screen's height");
            var dpi = input.ReadFloat();
            if (!float.IsFinite(dpi) || dpi < 0) throw input.Damaged("the screen's density is not a number");
            frame.ScreenDpi = dpi;
        }
        if ((flags & HostPaused) != 0)
        {
            // AddPause silently drops calls past MaxPauses, so a larger count is refused here as
            // damage.
            var count = input.ReadCount(RecordedFrame.MaxPauses, "the number of pauses");
            for (var i = 0; i < count; i++)
            {
                var paused = input.ReadByte();
                if (paused > 1) throw input.Damaged("a pause is neither on nor off");
                frame.AddPause(paused == 1);
            }
        }
        if ((flags & HasCheckpoint) != 0) frame.Checkpoint = input.ReadUInt64();
        // Reached only when the whole record was valid; after a throw the baseline is still the
        // previous frame, though the caller's frame may be partly overwritten.
        Remember(frame);
    }

    private void Remember(RecordedFrame frame)
    {
        _deltaTime = frame.DeltaTime;
        _pointer = frame.Pointer;
        _width = frame.ScreenWidth;
        _height = frame.ScreenHeight;
        _dpi = frame.ScreenDpi;
        for (var k = 0; k < RecordedFrame.KeyCount; k++) _keysDown[k] = (frame.KeyState(k) & RecordedFrame.Down) != 0;
        for (var b = 0; b < RecordedFrame.ButtonCount; b++) _buttonsDown[b] = (frame.ButtonState(b) & RecordedFrame.Down) != 0;
    }

    /// <summary>A key or button that stays as it was, neither pressed nor released.</summary>
    private static byte AtRest(bool down) => down ? RecordedFrame.Down : (byte)0;

    /// <summary>
    /// The three bits together make 7, so a key byte from 8 up is refused. Button states are
    /// already masked to three bits and always pass.
    /// </summary>
    private static byte Checked(ByteReader input, byte state) =>
        state > (RecordedFrame.Down | RecordedFrame.Pressed | RecordedFrame.Released) ? throw input.Damaged("a key state is unknown") : state;

    /// <summary>
    /// Vector2's own equality would treat 0 and -0 as the same and lose that change.
    /// </summary>
    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X) &&
        BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y);
}
