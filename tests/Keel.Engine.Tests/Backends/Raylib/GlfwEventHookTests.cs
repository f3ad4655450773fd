/*
 * Checks the lookup of function symbols in a native library file, which returns one value per
 * requested name, in order, with 0 for a name not found. One test reads the real Linux library,
 * the other a text file.
 */
namespace Keel.Engine.Tests.Backends.Raylib;

public class GlfwEventHookTests
{
    [Fact]
    public void The_shipped_raylib_carries_the_callback_setters_the_hook_needs_in_its_symbol_table()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        // On other systems, or without the library, the test passes without checking anything.
        if (!OperatingSystem.IsLinux() || !File.Exists(library)) return;
        var found = GlfwEventHook.FindSymbols(library, "glfwSetMouseButtonCallback", "glfwSetScrollCallback", "noSuchFunction");
        Assert.NotEqual(0ul, found[0]);
        Assert.NotEqual(0ul, found[1]);
        Assert.NotEqual(found[0], found[1]);
        Assert.Equal(0ul, found[2]);
    }

    [Fact]
    public void A_file_that_is_not_a_64_bit_elf_library_has_no_symbols()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "not a library at all, but long enough to hold an ELF header's fields ...");
            Assert.Equal([0ul], GlfwEventHook.FindSymbols(path, "glfwSetScrollCallback"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
