/*
 * Writes the contact sheet to a uniquely named temporary PNG, reads it back and checks its size
 * against the manifest's asset count, deleting the file even when an assertion fails.
 */
using Licencia.Desktop;
using Licencia.Signs;

namespace Licencia.Tests.Signs;

public class ContactSheetTests
{
    [Fact]
    public void The_sheet_is_a_png_with_a_cell_for_every_asset()
    {
        var path = Path.Combine(Path.GetTempPath(), $"signs-{Guid.NewGuid():N}.png");
        try
        {
            ContactSheet.Write(path, CpuGlyphs.Rasterise);
            var bitmap = Png.Read(path);
            Assert.Equal(8 * 160, bitmap.Width);
            // Rounds up to whole rows of eight: 9 assets give (9 + 7) / 8 = 2.
            var rows = (SignManifest.AllAssets().Count + 7) / 8;
            Assert.True(bitmap.Height > rows * 128, $"height {bitmap.Height} for {rows} rows");
        }
        finally
        {
            File.Delete(path);
        }
    }
}
