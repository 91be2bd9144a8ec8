using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class ElfSymbolsTests
{
    private static readonly string[] Wanted = ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"];

    private static byte[] WindowLibrary() =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so"));

    [Fact]
    public void The_window_librarys_unexported_event_functions_are_found_by_name()
    {
        var found = ElfSymbols.FindFunctions(WindowLibrary(), Wanted);
        Assert.Equal(Wanted.Order(), found.Keys.Order());
        Assert.Equal(3, found.Values.Distinct().Count());
        Assert.DoesNotContain(0ul, found.Values);
    }

    [Fact]
    public void A_file_that_is_no_such_library_cut_short_or_damaged_gives_no_names_and_never_throws()
    {
        var library = WindowLibrary();
        Assert.Empty(ElfSymbols.FindFunctions([], Wanted));
        Assert.Empty(ElfSymbols.FindFunctions("not a library at all, only some words"u8, Wanted));
        // The section table sits at the end of the file: a file cut short has none.
        foreach (var part in new[] { 0.001, 0.3, 0.9, 0.999 })
            Assert.Empty(ElfSymbols.FindFunctions(library.AsSpan(0, (int)(library.Length * part)), Wanted));
        // Damage where the section table and the names are: whatever is found, nothing is read out of bounds.
        var random = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            var copy = (byte[])library.Clone();
            for (int j = 0; j < 8; j++) copy[copy.Length - 1 - random.Next(4096)] = (byte)random.Next(256);
            ElfSymbols.FindFunctions(copy, Wanted);
        }
    }
}
