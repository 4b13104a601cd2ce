/*
 * Tests the cache that keeps generated textures on disk, both on its own and behind
 * TextureLibrary. Each test works in a temporary folder and collects the cache's messages in two
 * lists, one for warnings and one for information. A picture is saved under its key and generator
 * version, then the file is read back, damaged, replaced by a link or blocked. In these cases the
 * cache answers with null and a message, not an exception, and the library then makes the picture
 * again.
 */
using Streetguard.Engine.Rendering;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Engine.Tests.Rendering;

public sealed class TextureDiskCacheTests : IDisposable
{
    /// <summary>
    /// The seed after the # must match the one in Picture, since the library test compares what it
    /// generates for this key with that picture.
    /// </summary>
    private const string Key = SampleTextures.Stripes + "#3";
    private readonly string folder = Directory.CreateTempSubdirectory("sg-texcache-").FullName;
    private readonly List<string> warnings = new();
    private readonly List<string> infos = new();

    public void Dispose()
    {
        // The library's cache is static and would outlive the test, so it is detached before its
        // folder is deleted.
        TextureLibrary.DiskCache = null;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The cache gets a subfolder, which leaves room beside it in the temporary folder for files
    /// that are not its own.
    /// </summary>
    private TextureDiskCache NewCache() => new(Path.Combine(folder, TextureDiskCache.FolderName), warnings.Add, infos.Add);

    private static TexturePixels Picture() => SampleTextures.StripesOf(3);

    /// <summary>
    /// For keys that get a file name only: the ! hides the null that FileNameFor returns for a
    /// refused key.
    /// </summary>
    private string FileOf(TextureDiskCache cache, string key = Key, int version = 1) =>
        Path.Combine(cache.Folder, TextureDiskCache.FileNameFor(key, version)!);

    /// <summary>
    /// Slashes become dots, # becomes _s and the version is added, so "facade/brick#3" in version 1
    /// gives "facade.brick_s3.v1.tex". Keys with "..", capitals or a backslash, and the empty key,
    /// get null, so they cannot name a path outside the folder.
    /// </summary>
    [Theory]
    [InlineData("facade/brick#3", 1, "facade.brick_s3.v1.tex")]
    [InlineData("facade/office/night-glow#12", 4, "facade.office.night-glow_s12.v4.tex")]
    [InlineData("asphalt#-2", 1, "asphalt_s-2.v1.tex")]
    [InlineData("../../etc/passwd#1", 1, null)]
    [InlineData("Facade/Brick#1", 1, null)]
    [InlineData("a\\b#1", 1, null)]
    [InlineData("", 1, null)]
    public void FileNamesComeFromTheKeyAloneAndNothingElseGetsOne(string key, int version, string? expected) =>
        Assert.Equal(expected, TextureDiskCache.FileNameFor(key, version));

    [Fact]
    public void SavedPicturesComeBackByteForByteAndOnlyForTheirKeyAndVersion()
    {
        var cache = NewCache();
        var picture = Picture();
        // A missing file is an ordinary miss: it gives null, and the empty warning list at the end
        // shows that it is not reported.
        Assert.Null(cache.TryLoad(Key, 1));
        cache.Save(Key, 1, picture);

        var back = cache.TryLoad(Key, 1);
        Assert.NotNull(back);
        Assert.Equal(picture.ToRgbaBytes(), back.ToRgbaBytes());
        Assert.Null(cache.TryLoad(SampleTextures.Stripes + "#4", 1));
        Assert.Null(cache.TryLoad(Key, 2));
        Assert.Empty(warnings);
    }

    [Fact]
    public void ANewGeneratorVersionMissesTheOldFileAndSavingItRemovesTheOld()
    {
        var cache = NewCache();
        cache.Save(Key, 1, Picture());
        // The two names begin "test.stripes_s3" and "test.stripes_s31", so a clean-up that matched
        // on the bare beginning would delete the neighbour as well.
        cache.Save(SampleTextures.Stripes + "#31", 1, Picture()); // a neighbour whose name starts alike stays
        Assert.Null(cache.TryLoad(Key, 2));
        // The old file goes when the new version is saved; the lookup just before is a plain miss.
        cache.Save(Key, 2, Picture());

        Assert.False(File.Exists(FileOf(cache, Key, 1)));
        Assert.True(File.Exists(FileOf(cache, Key, 2)));
        Assert.True(File.Exists(FileOf(cache, SampleTextures.Stripes + "#31", 1)));
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Each function turns the bytes of a sound file into a bad one. The checksum row's offset
    /// moves with the key: "test/stripes#3" has 14 characters, so byte 41 is changed. The two
    /// Encode rows are well-formed files, so they are caught only if the key and version inside are
    /// compared with those asked for.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage() => new()
    {
        { "a pixel changed", b => { b[^10] ^= 0x40; return b; } },
        { "cut short", b => b[..(b.Length / 2)] },
        { "cut inside the header", b => b[..10] },
        { "a byte too many", b => [.. b, 0] },
        { "empty", _ => [] },
        { "the checksum changed", b => { b[24 + Key.Length + 3] ^= 1; return b; } },
        { "another texture's file", _ => TextureDiskCache.Encode(SampleTextures.Stripes + "#4", 1, Picture()) },
        { "another version inside", _ => TextureDiskCache.Encode(Key, 7, Picture()) },
        { "a huge size claimed", b => { BitConverter.GetBytes(1 << 20).CopyTo(b, 12); return b; } },
        { "not a texture file", b => { b[0] = (byte)'P'; return b; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsNotUsedIsRemovedAndWarnsOnce(string what, Func<byte[], byte[]> damage)
    {
        var cache = NewCache();
        cache.Save(Key, 1, Picture());
        string file = FileOf(cache);
        File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));

        // A single load must do it all: return null, delete the file, warn once and count the
        // damage.
        Assert.Null(cache.TryLoad(Key, 1));
        Assert.False(File.Exists(file), what);
        Assert.Single(warnings);
        Assert.Contains("damaged", warnings[0]);
        Assert.Equal(1, cache.DamagedCount);
    }

    [Fact]
    public void ManyDamagedFilesMakeOneWarningAndTheRestGoToInformation()
    {
        var cache = NewCache();
        string[] keys = ["asphalt#1", "asphalt#2", "asphalt#3"];
        foreach (var k in keys)
        {
            cache.Save(k, 1, new TexturePixels(8, 8));
            File.WriteAllBytes(FileOf(cache, k), [1, 2, 3]);
        }
        foreach (var k in keys) Assert.Null(cache.TryLoad(k, 1));
        Assert.Single(warnings);
        // Three damaged files give one warning for the first and two information lines for the
        // rest, so a ruined folder does not flood the log.
        Assert.Equal(2, infos.Count);
    }

    [Fact]
    public void AFileThatIsALinkIsNeverRead()
    {
        // On Windows the test ends here and passes without checking anything; creating symbolic
        // links there can need special rights.
        if (OperatingSystem.IsWindows()) return;
        var cache = NewCache();
        cache.Save(Key, 1, Picture());
        string real = Path.Combine(folder, "elsewhere.tex");
        // The moved file is still a sound texture for this key, so the null below is due to the
        // link. The file it points to must survive the refusal.
        File.Move(FileOf(cache), real);
        File.CreateSymbolicLink(FileOf(cache), real);

        Assert.Null(cache.TryLoad(Key, 1));
        Assert.True(File.Exists(real));
        Assert.Single(warnings);
    }

    [Fact]
    public void TheLibraryFillsTheCacheAndRebuildsADamagedFileWithTheSamePicture()
    {
        var cache = NewCache();
        TextureLibrary.DiskCache = cache;
        var texture = TextureLibrary.Get(Key);
        // Dropping the pixels forces the next read of Pixels to load or generate them again;
        // without it the later checks would see the copy in memory and never touch the file.
        texture.ReleasePixels();
        byte[] made = texture.Pixels.ToRgbaBytes();
        Assert.Equal(Picture().ToRgbaBytes(), made);
        string file = FileOf(cache, Key, SampleTextures.Version);
        Assert.True(File.Exists(file));

        // Made again from the file: the same picture.
        texture.ReleasePixels();
        Assert.Equal(made, texture.Pixels.ToRgbaBytes());

        // A file with other pixels but a matching checksum is what the generator's version guards against; a
        // broken one is caught by the checksum and made again, with one warning.
        var bytes = File.ReadAllBytes(file);
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(file, bytes);
        texture.ReleasePixels();
        Assert.Equal(made, texture.Pixels.ToRgbaBytes());
        Assert.Single(warnings);
        // Reads the file directly to show that the rebuilt picture was also written back in place
        // of the damaged one.
        Assert.Equal(made, cache.TryLoad(Key, SampleTextures.Version)!.ToRgbaBytes());
    }

    [Fact]
    public void AnUnwritableFolderWarnsOnceAndTheTexturesAreStillMade()
    {
        // The cache folder's place is taken by a file, so nothing can be written under it.
        string blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var cache = new TextureDiskCache(blocked, warnings.Add, infos.Add);
        cache.Save(Key, 1, Picture());
        cache.Save("asphalt#1", 1, Picture());
        // Two failed saves give one warning, and neither throws.
        Assert.Single(warnings);
        Assert.Null(cache.TryLoad(Key, 1));
    }

    [Fact]
    public void PixelsGivenDirectlyAreKeptWhenReleased()
    {
        var given = Texture.FromPixels("given", new TexturePixels(4, 4));
        // These pixels came without a generator that could make them again, so releasing them must
        // do nothing.
        given.ReleasePixels();
        Assert.True(given.IsGenerated);
        Assert.False(given.CanReleasePixels);
    }
}
