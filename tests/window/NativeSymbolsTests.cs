/*
 * Looks up functions by name in the real raylib library, and feeds the symbol reader bytes that
 * are no complete library to see that it returns null instead of throwing.
 */
using System.Runtime.InteropServices;
using Engine.Window;
using Raylib_cs;

namespace Tests.Window;

/// <summary>Finding the GLFW functions raylib keeps inside, through its file's symbol table.</summary>
public class NativeSymbolsTests
{
    [Fact]
    public void The_shipped_raylib_names_the_glfw_functions_the_window_input_needs()
    {
        Assert.True(NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib));
        Assert.True(NativeLibrary.TryGetExport(raylib, "InitWindow", out var initWindow));
        var found = NativeSymbols.Find(initWindow, "InitWindow", "glfwSetKeyCallback", "glfwSetMouseButtonCallback");
        Assert.NotNull(found);
        Assert.All(found, address => Assert.NotEqual(IntPtr.Zero, address));
        // One unknown name makes the whole result null, not an array with a zero address in it.
        Assert.Null(NativeSymbols.Find(initWindow, "InitWindow", "glfwNoSuchFunction"));
    }

    /// <summary>
    /// Latin1 turns each character into one byte. Text is padded with zero bytes to 80, while the
    /// empty case stays at no bytes at all; the last case starts like an ELF file and then breaks
    /// off.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a library at all, just text")]
    [InlineData("\u007fELF\u0002\u0001 and then nothing that holds together")]
    public void A_file_that_is_not_a_whole_elf_library_gives_nothing(string text) =>
        Assert.Null(NativeSymbols.FunctionValues(System.Text.Encoding.Latin1.GetBytes(text.PadRight(text.Length > 0 ? 80 : 0, '\0')), ["InitWindow"]));
}
