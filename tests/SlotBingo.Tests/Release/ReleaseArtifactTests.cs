/*
 * Checks the archives made by scripts/release.sh without running the programs inside them.
 * ArtifactFact decides, when a test is set up, whether its artifact exists; ReleaseArtifacts turns
 * a short name such as "deb" into a path and holds the asset and licence checks shared by the
 * tests. Each test lists an archive's entries, passes the names to HasAssetsAndNotices, then
 * checks what is particular to its platform. Pe and MachO parse program bytes by fixed header
 * offsets, so Windows and macOS files can be judged on another system. The Linux tarball test goes
 * further and runs the README's menu command in a temporary home.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;
using SlotBingo.Art;
using SlotBingo.Host;

namespace SlotBingo.Tests.Release;

/// <summary>A check of one artifact of scripts/release.sh; skipped, saying so, until the script has made it.</summary>
public sealed class ArtifactFactAttribute : FactAttribute
{
    /// <summary>
    /// Leaves Skip null when the artifact can be checked, which makes the test run as a plain Fact.
    /// The tool is looked for before the file, so a machine without dpkg-deb gives that reason even
    /// if the package is also missing.
    /// </summary>
    public ArtifactFactAttribute(string file)
    {
        if (file == "deb" && !File.Exists("/usr/bin/dpkg-deb"))
            Skip = "dpkg-deb is not installed";
        else if (!File.Exists(ReleaseArtifacts.PathOf(file)))
            Skip = $"artifacts/{ReleaseArtifacts.Name(file)} is not built: run bash scripts/release.sh first";
    }
}

static class ReleaseArtifacts
{
    /// <summary>
    /// Worked out once, at the first use of the class, and shared by all the path lookups.
    /// </summary>
    public static readonly string Folder = Path.Combine(FindRoot(), "artifacts");

    /// <summary>The artifact's name with this build's version in it: "win-x64.zip" is "slotbingo-1.0.0-win-x64.zip".</summary>
    public static string Name(string file) => file == "deb" ? $"slotbingo_{AppVersion.Number}_amd64.deb" : $"slotbingo-{AppVersion.Number}-{file}";

    public static string PathOf(string file) => Path.Combine(Folder, Name(file));

    /// <summary>
    /// Climbs from the folder of the test binaries to the nearest parent that holds SlotBingo.sln.
    /// If none does, it returns the starting folder instead of throwing, so the artifacts are
    /// simply not found and their tests skip.
    /// </summary>
    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SlotBingo.sln"))) return dir.FullName;
        return AppContext.BaseDirectory;
    }

    /// <summary>
    /// Returns the entry whole, because the header readers jump about by offset and a compressed
    /// entry's stream only reads forward. The name must match the full path in the zip; a missing
    /// entry fails the test by name.
    /// </summary>
    public static byte[] Read(ZipArchive zip, string name)
    {
        var entry = zip.GetEntry(name) ?? throw new Xunit.Sdk.XunitException($"{name} is missing");
        using var s = entry.Open();
        var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>What every artifact carries beside the program: this build's packed pictures, the licences.
    /// The fonts are inside the program (a second copy beside it would only be read by nothing).</summary>
    public static void HasAssetsAndNotices(IReadOnlyCollection<string> names, string assets, string? docs)
    {
        // Names are matched by prefix from their first character, so callers must pass them
        // without a leading slash or "./".
        Assert.DoesNotContain(names, n => n.StartsWith($"{assets}/fonts/", StringComparison.Ordinal));
        // The pictures of these very sources: a stale set would be ignored and the first start would paint.
        var packed = names.Count(n => n.StartsWith($"{assets}/packed/{GameArt.CacheKey}/", StringComparison.Ordinal) && n.EndsWith(PackedPicture.Extension, StringComparison.Ordinal));
        // The folder carries the art's cache key, so pictures packed under another key count as
        // none. The counts must be equal: a picture too many fails as well as one too few.
        var expected = ArtCatalog.Build().All.Count();
        Assert.True(packed == expected, $"{assets}/packed/{GameArt.CacheKey} holds {packed} of this build's {expected} pictures: artifacts of other sources? Run bash scripts/release.sh again");
        var cues = names.Count(n => n.StartsWith($"{assets}/packed/{GameArt.SoundKey}/", StringComparison.Ordinal) && n.EndsWith(".wav", StringComparison.Ordinal));
        Assert.True(cues == SlotBingo.Art.Sound.GameSounds.All().Count, $"{assets}/packed/{GameArt.SoundKey} holds {cues} sounds: artifacts of other sources? Run bash scripts/release.sh again");
        // Null means the licences are kept elsewhere and checked by the caller. Otherwise docs is
        // put straight before the file name, so it must end in a slash, or be empty for the
        // archive's root.
        if (docs == null) return;
        foreach (var doc in new[] { "LICENSE.txt", "THIRD-PARTY-NOTICES.txt", "CHANGELOG.md", "dotnet-ThirdPartyNotices.txt" })
            Assert.Contains($"{docs}{doc}", names);
    }
}

/// <summary>
/// The layout of every release artifact: what a player unpacks must run on a machine without the SDK. The
/// Windows and macOS programs cannot run here, so their headers are read instead: the subsystem and the
/// resources of a PE file, the processor and code signature of a Mach-O file, the bundle's Info.plist.
/// </summary>
public class ReleaseArtifactTests
{
    [ArtifactFact("win-x64.zip")]
    public void Windows_zip_holds_a_window_program_with_icon_and_version_and_a_console_companion()
    {
        // The zip stays open for the whole test, since the programs are read out of it after the
        // names are listed.
        using var zip = ZipFile.OpenRead(ReleaseArtifacts.PathOf("win-x64.zip"));
        var names = zip.Entries.Select(e => e.FullName).ToList();
        ReleaseArtifacts.HasAssetsAndNotices(names, "SlotBingo/assets", "SlotBingo/");
        Assert.DoesNotContain(names, n => n.EndsWith("raylib.dll", StringComparison.OrdinalIgnoreCase)); // inside the program

        var exe = Pe.Read(ReleaseArtifacts.Read(zip, "SlotBingo/SlotBingo.exe"));
        Assert.Equal(Pe.Amd64, exe.Machine);
        Assert.Equal(Pe.WindowsGui, exe.Subsystem); // no console window on a double-click
        Assert.Contains(Pe.IconGroup, exe.ResourceTypes);
        Assert.Contains(Pe.Icon, exe.ResourceTypes);
        Assert.Contains(Pe.Version, exe.ResourceTypes);
        // A looser check than VersionString below: the number only has to appear close after the
        // key, so a longer value that contains it also passes.
        Assert.True(exe.Contains("ProductVersion", AppVersion.Number), "the version resource does not carry " + AppVersion.Number);
        Assert.Contains("SlotBingo/README.txt", names);

        // The second program must differ in its subsystem: Windows gives a console one a terminal
        // to write to, which a window program does not get by itself.
        var console = Pe.Read(ReleaseArtifacts.Read(zip, "SlotBingo/SlotBingo.com"));
        Assert.Equal(Pe.Amd64, console.Machine);
        Assert.Equal(Pe.WindowsConsole, console.Subsystem);
        // What the file's properties and the task manager show: the file's own name, and the game's.
        foreach (var (pe, file) in new[] { (exe, "SlotBingo.exe"), (console, "SlotBingo.com") })
        {
            // VersionString looks only inside the program's own version resource, so a bundled
            // library's file name cannot satisfy these checks.
            Assert.Equal(file, pe.VersionString("OriginalFilename"));
            Assert.Equal(file, pe.VersionString("InternalName"));
            Assert.Equal("SlotBingo", pe.VersionString("FileDescription"));
        }
    }

    [ArtifactFact("osx-arm64.zip")]
    public void Mac_zip_for_apple_silicon_holds_an_app_bundle_with_its_plist_icon_and_a_signed_program() => MacZip("osx-arm64.zip", MachO.Arm64);

    [ArtifactFact("osx-x64.zip")]
    public void Mac_zip_for_intel_holds_an_app_bundle_with_its_plist_icon_and_a_signed_program() => MacZip("osx-x64.zip", MachO.X64);

    /// <summary>
    /// Both Mac tests share these checks and differ only in the zip and the processor expected. The
    /// plist is read first because it names the icon and the program that are looked up next.
    /// </summary>
    static void MacZip(string file, int cpu)
    {
        using var zip = ZipFile.OpenRead(ReleaseArtifacts.PathOf(file));
        var names = zip.Entries.Select(e => e.FullName).ToList();
        const string contents = "SlotBingo.app/Contents";
        // The empty docs prefix puts the licences at the zip's root, beside the bundle and not in
        // it.
        ReleaseArtifacts.HasAssetsAndNotices(names, $"{contents}/Resources/assets", "");

        var plist = Plist(ReleaseArtifacts.Read(zip, $"{contents}/Info.plist"));
        Assert.Equal("org.slotbingo.SlotBingo", plist["CFBundleIdentifier"]);
        Assert.Equal(AppVersion.Number, plist["CFBundleShortVersionString"]);
        Assert.Equal(AppVersion.Number, plist["CFBundleVersion"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);
        Assert.Equal("15.0", plist["LSMinimumSystemVersion"]); // what its raylib needs: see ArtifactClaimTests

        // The plist's value is used as the file name unchanged, so it has to include the icon's
        // extension.
        var icns = ReleaseArtifacts.Read(zip, $"{contents}/Resources/{plist["CFBundleIconFile"]}");
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // An icns file states its total length, header included, in the four big-endian bytes
        // after its mark; a file cut short would not agree.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));

        var program = $"{contents}/MacOS/{plist["CFBundleExecutable"]}";
        // The upper 16 bits of the attributes hold the Unix mode. 0x49 is octal 111, the three
        // execute bits: mode 755 is 0x1ED, and 0x1ED & 0x49 gives 0x49, while 644 gives 0. The
        // mask also drops the sign bits that the shift brings in.
        Assert.True((zip.GetEntry(program)!.ExternalAttributes >> 16 & 0x49) == 0x49, "the program is not executable"); // u+x, g+x, o+x
        var macho = MachO.Read(ReleaseArtifacts.Read(zip, program));
        Assert.Equal(cpu, macho.Cpu);
        Assert.True(macho.Signed, "the program carries no code signature, which Apple silicon requires");
        // The library must be built for the same processor as the program, or the program could
        // not load it.
        Assert.Equal(cpu, MachO.Read(ReleaseArtifacts.Read(zip, $"{contents}/MacOS/libraylib.dylib")).Cpu);
    }

    [ArtifactFact("linux-x64.tar.gz")]
    public void Linux_tarball_holds_the_native_program_its_library_and_assets()
    {
        var dir = $"slotbingo-{AppVersion.Number}-linux-x64";
        // Keyed without the trailing slash that tar gives to folders. Only names and modes are
        // used after the loop, because an entry's data can no longer be read once the reader has
        // moved on.
        var entries = new Dictionary<string, TarEntry>();
        using (var gz = new GZipStream(File.OpenRead(ReleaseArtifacts.PathOf("linux-x64.tar.gz")), CompressionMode.Decompress))
        using (var tar = new TarReader(gz))
            while (tar.GetNextEntry() is { } e)
                entries[e.Name.TrimEnd('/')] = e;
        ReleaseArtifacts.HasAssetsAndNotices(entries.Keys, $"{dir}/assets", $"{dir}/");
        Assert.True(entries.ContainsKey($"{dir}/slotbingo.png"), "the icon is missing");
        MenuEntryOfTheReadme(dir);
        foreach (var program in new[] { $"{dir}/slotbingo", $"{dir}/libraylib.so" })
        {
            Assert.True(entries.ContainsKey(program), program + " is missing");
            Assert.True(entries[program].Mode.HasFlag(UnixFileMode.UserExecute), program + " is not executable");
        }
        // A native program needs no managed assemblies beside it, and debug symbols are not for
        // players.
        Assert.DoesNotContain(entries.Keys, n => n.EndsWith(".dll", StringComparison.Ordinal) || n.EndsWith(".dbg", StringComparison.Ordinal));
    }

    /// <summary>README.txt's one command, run in the unpacked folder, adds a desktop entry that starts this
    /// folder's program with its icon.</summary>
    static void MenuEntryOfTheReadme(string dir)
    {
        var tmp = Directory.CreateTempSubdirectory("slotbingo-menu-");
        try
        {
            // The space and the accent in the folder's name are deliberate: a command that leaves
            // its paths unquoted breaks here.
            var folder = Directory.CreateDirectory(Path.Combine(tmp.FullName, "Jogos Grátis", dir)).FullName;
            // Compared with entry names after the leading "<dir>/" is cut off, so
            // "<dir>/README.txt" becomes "README.txt". Each entry must therefore lie under that
            // folder; a name shorter than the prefix would throw.
            var wanted = new[] { "README.txt", "org.slotbingo.SlotBingo.desktop" };
            using (var gz = new GZipStream(File.OpenRead(ReleaseArtifacts.PathOf("linux-x64.tar.gz")), CompressionMode.Decompress))
            using (var tar = new TarReader(gz))
                while (tar.GetNextEntry() is { } e)
                    if (wanted.Contains(e.Name[(dir.Length + 1)..]))
                        e.ExtractToFile(Path.Combine(folder, e.Name[(dir.Length + 1)..]), overwrite: false);
            // Single makes the README's form part of the test: exactly one line may start with
            // mkdir and mention applications, and the whole command must be on it.
            var command = File.ReadAllLines(Path.Combine(folder, "README.txt")).Select(l => l.Trim()).Single(l => l.Contains("applications", StringComparison.Ordinal) && l.StartsWith("mkdir", StringComparison.Ordinal));
            // A home inside the temporary folder keeps the command from touching the menu of
            // whoever runs the tests.
            var home = Directory.CreateDirectory(Path.Combine(tmp.FullName, "home")).FullName;
            var start = new ProcessStartInfo("sh", ["-c", command]) { WorkingDirectory = folder, RedirectStandardError = true };
            start.Environment["HOME"] = home;
            // Setting the working directory does not change the inherited PWD variable, which
            // would still name the folder the tests were started from.
            start.Environment["PWD"] = folder;
            using (var p = Process.Start(start)!)
            {
                // Read to its end before waiting: a child that fills the error pipe would
                // otherwise block, and the wait would never finish.
                var error = p.StandardError.ReadToEnd();
                p.WaitForExit();
                Assert.True(p.ExitCode == 0, $"README.txt's command failed: {error}");
            }
            var entry = File.ReadAllLines(Path.Combine(home, ".local/share/applications/org.slotbingo.SlotBingo.desktop"));
            // Whole lines are compared. The program's path is in quotes because of the space in
            // it, while the icon's path takes none.
            Assert.Contains($"Exec=\"{folder}/slotbingo\"", entry);
            Assert.Contains($"Icon={folder}/slotbingo.png", entry);
        }
        finally
        {
            // Runs after a failed check too, so the unpacked files and the made-up home do not
            // pile up.
            tmp.Delete(recursive: true);
        }
    }

    [ArtifactFact("deb")]
    public void Debian_package_installs_under_usr_with_its_launcher_desktop_entry_icons_and_dependencies()
    {
        var deb = ReleaseArtifacts.PathOf("deb");
        // Given several names, dpkg-deb prints one "Name: value" line for each; the checks below
        // look for substrings of that text.
        var fields = Run("dpkg-deb", "-f", deb, "Package", "Version", "Architecture", "Depends");
        Assert.Contains("Package: slotbingo", fields);
        Assert.Contains("Version: " + AppVersion.Number, fields);
        Assert.Contains("Architecture: amd64", fields);
        foreach (var need in new[] { "libc6 (>= 2.35)", "libgl1", "libx11-6", "libasound2" })
            Assert.Contains(need, fields);

        // "drwxr-xr-x root/root 0 2026-12-25 12:00 ./usr/games/" and "lrwxrwxrwx ... ./usr/games/slotbingo -> ../lib/slotbingo/SlotBingo"
        var listing = Run("dpkg-deb", "-c", deb).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Cuts each line just after the dot of " ./", so "... ./usr/games/" leaves "/usr/games/"
        // and the package's root leaves "/". A link keeps its " -> target" part, which the
        // launcher check below relies on.
        var files = listing.Select(l => l[(l.IndexOf(" ./", StringComparison.Ordinal) + 2)..]).ToList();
        Assert.All(files, f => Assert.True(f == "/" || f.StartsWith("/usr/", StringComparison.Ordinal), f + " is outside /usr"));
        // Without this, files could be installed as owned by the account that built the package.
        Assert.All(listing, l => Assert.Contains(" root/root ", l));
        Assert.Contains("/usr/games/slotbingo -> ../lib/slotbingo/SlotBingo", files); // a game's launcher
        Assert.Contains("/usr/share/man/man6/slotbingo.6.gz", files);
        Assert.Contains("/usr/share/doc/slotbingo/changelog.gz", files); // Debian's format
        Assert.Contains("/usr/share/doc/slotbingo/CHANGELOG.md.gz", files); // the upstream one
        Assert.Contains("/usr/share/lintian/overrides/slotbingo", files);
        // The listing above shows only installed files; the control files, md5sums among them,
        // appear under -I.
        Assert.Contains("md5sums", Run("dpkg-deb", "-I", deb));
        Assert.Contains("/usr/lib/slotbingo/SlotBingo", files);
        Assert.Contains("/usr/share/applications/org.slotbingo.SlotBingo.desktop", files);
        Assert.Contains("/usr/share/metainfo/org.slotbingo.SlotBingo.metainfo.xml", files);
        foreach (var size in AppIconArt.Sizes)
            Assert.Contains($"/usr/share/icons/hicolor/{size}x{size}/apps/org.slotbingo.SlotBingo.png", files);
        // The leading slash goes because the shared check matches from the first character.
        ReleaseArtifacts.HasAssetsAndNotices(files.Select(f => f.TrimStart('/')).ToList(), "usr/lib/slotbingo/assets", docs: null);
        Assert.Contains("/usr/share/doc/slotbingo/copyright", files); // where Debian keeps the licences
    }

    /// <summary>
    /// Returns what the program printed. Arguments go as a list, with no shell in between, so a
    /// path with spaces needs no quoting; an exit code other than 0 fails the test with the command
    /// and its error text.
    /// </summary>
    static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
        return output;
    }

    /// <summary>The top-level keys of an XML property list, with their string values ("true" and "false" for booleans).</summary>
    static Dictionary<string, string> Plist(byte[] xml)
    {
        // A property list's dict holds keys and values in turn as siblings, not nested in pairs,
        // so the loop walks two at a time.
        var dict = XDocument.Load(new MemoryStream(xml), LoadOptions.None).Root!.Element("dict")!.Elements().ToList();
        var result = new Dictionary<string, string>();
        // A boolean is an empty element whose name is its value: <key>A</key><true/> gives "A" the
        // string "true". Other elements give their text, and a last key without a value is left
        // out.
        for (int i = 0; i + 1 < dict.Count; i += 2)
            result[dict[i].Value] = dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value;
        return result;
    }
}

/// <summary>Just enough of a PE (Windows executable) header: the processor, the subsystem and the resource types.</summary>
sealed record Pe(int Machine, int Subsystem, IReadOnlyList<int> ResourceTypes, byte[] Bytes, int VersionStart, int VersionSize)
{
    /// <summary>
    /// Values of the header's Machine and Subsystem fields, followed by the numeric ids of the
    /// resource types.
    /// </summary>
    public const int Amd64 = 0x8664, WindowsGui = 2, WindowsConsole = 3;
    public const int Icon = 3, IconGroup = 14, Version = 16;

    /// <summary>
    /// Follows the file's own pointers: the DOS header leads to the PE header, that to the section
    /// table, and the sections turn the resources' memory address into a file offset. A wrong mark
    /// on the way fails the test.
    /// </summary>
    public static Pe Read(byte[] b)
    {
        Assert.Equal("MZ"u8.ToArray(), b[..2]);
        int pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C));
        Assert.Equal("PE\0\0"u8.ToArray(), b[pe..(pe + 4)]);
        int coff = pe + 4, machine = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(coff));
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(coff + 2));
        // The COFF header is 20 bytes long and gives the size of the optional header behind it,
        // which is needed to find the section table.
        int optional = coff + 20, optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(coff + 16));
        // The offsets 68 and 112 used next hold for this format; in 32-bit PE32 files the data
        // directories start elsewhere.
        Assert.Equal(0x20B, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(optional))); // PE32+
        int subsystem = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(optional + 68));
        uint resourceRva = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(optional + 112 + 2 * 8)); // data directory 2

        // The section that holds the resources maps their address to a place in the file.
        int table = optional + optionalSize, resources = -1;
        uint sectionVa = 0, sectionRaw = 0;
        for (int i = 0; i < sections; i++)
        {
            // Section headers are 40 bytes each, with the virtual size at 8, the virtual address
            // at 12 and the file offset at 20.
            var s = b.AsSpan(table + 40 * i);
            uint va = BinaryPrimitives.ReadUInt32LittleEndian(s[12..]), size = BinaryPrimitives.ReadUInt32LittleEndian(s[8..]);
            uint raw = BinaryPrimitives.ReadUInt32LittleEndian(s[20..]);
            if (resourceRva >= va && resourceRva < va + size)
            {
                // With va 0x5000, raw 0x3000 and resources at 0x5100, the file offset is 0x3000 +
                // 0x100 = 0x3100.
                resources = (int)(raw + (resourceRva - va));
                (sectionVa, sectionRaw) = (va, raw);
            }
        }
        var types = new List<int>();
        int versionStart = 0, versionSize = 0;
        if (resourceRva != 0 && resources >= 0)
        {
            // Entries of 8 bytes start 16 bytes into the directory, named ones first. With 1 named
            // and 3 numbered, the loop reads entries 1 to 3, at offsets 24, 32 and 40.
            int named = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(resources + 12)), ids = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(resources + 14));
            for (int i = named; i < named + ids; i++)
                types.Add((int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(resources + 16 + 8 * i)));
            // The tree goes type, name, language; the version resource's first name and language hold it.
            int? Entry(int dir, int? id)
            {
                // Finds the entry with the id, or the first one when id is null, and returns its
                // offset from the start of the resources. The top bit only marks a subdirectory,
                // so it is masked off; null means no such entry.
                int n = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(dir + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(dir + 14));
                for (int i = 0; i < n; i++)
                    if (id == null || BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(dir + 16 + 8 * i)) == id)
                        return (int)(BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(dir + 20 + 8 * i)) & 0x7FFFFFFF);
                return null;
            }
            if (Entry(resources, Version) is { } names && Entry(resources + names, null) is { } langs && Entry(resources + langs, null) is { } data)
            {
                // Unlike the tree's offsets, this one is a memory address, so it is converted by
                // the section: 0x5200 with va 0x5000 and raw 0x3000 gives 0x3200.
                versionStart = (int)(sectionRaw + BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(resources + data)) - sectionVa);
                versionSize = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(resources + data + 4));
            }
        }
        return new Pe(machine, subsystem, types, b, versionStart, versionSize);
    }

    /// <summary>The value of <paramref name="key"/> in the program's version resource (not in the version
    /// strings of the libraries bundled in it), or null.</summary>
    public string? VersionString(string key)
    {
        // Version strings are UTF-16. The closing zero is part of the search, so a longer key that
        // starts the same does not match.
        var k = System.Text.Encoding.Unicode.GetBytes(key + "\0");
        // Without a version resource the range is empty, nothing is found and the result is null.
        int at = Bytes.AsSpan(VersionStart, VersionSize).IndexOf(k);
        if (at < 0) return null;
        // The value follows its key, padded to four bytes.
        int value = (VersionStart + at + k.Length + 3) & ~3, end = value;
        while (end + 1 < Bytes.Length && (Bytes[end] | Bytes[end + 1]) != 0) end += 2;
        // A key that ends at byte 1038 has its value at 1040; one that ends at 1040 needs no
        // padding. The value stops before the first zero character, so an empty one gives "".
        return System.Text.Encoding.Unicode.GetString(Bytes, value, end - value);
    }

    /// <summary>Whether the version resource's string table has <paramref name="key"/> followed by <paramref name="value"/>.</summary>
    public bool Contains(string key, string value)
    {
        var k = System.Text.Encoding.Unicode.GetBytes(key);
        var v = System.Text.Encoding.Unicode.GetBytes(value);
        // Tries each place where the key occurs in the whole file, since the first may belong to
        // something else, such as a bundled library.
        for (int at = Bytes.AsSpan().IndexOf(k); at >= 0;)
        {
            // The value follows its key after padding to four bytes, within a few bytes.
            var after = Bytes.AsSpan(at + k.Length, Math.Min(16 + v.Length, Bytes.Length - at - k.Length));
            // The window leaves 16 bytes for the key's end and padding: "1.0.0" takes 10 bytes, so
            // 26 are searched, or fewer at the end of the file.
            if (after.IndexOf(v) >= 0) return true;
            int next = Bytes.AsSpan(at + 1).IndexOf(k);
            // The index found counts from at + 1, so that is added back; the search always moves
            // forward and ends.
            at = next < 0 ? -1 : at + 1 + next;
        }
        return false;
    }
}

/// <summary>Just enough of a 64-bit Mach-O (macOS executable) header: the processor and whether it is signed.</summary>
sealed record MachO(int Cpu, bool Signed)
{
    /// <summary>
    /// Both carry the 0x01000000 flag that marks a 64-bit processor type.
    /// </summary>
    public const int Arm64 = 0x0100000C, X64 = 0x01000007;
    const uint CodeSignature = 0x1D;

    public static MachO Read(byte[] b)
    {
        // The mark of a thin 64-bit file; a universal binary, which packs several processors
        // together, starts differently and fails here.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(b));
        int cpu = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4));
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(16));
        bool signed = false;
        // The load commands follow the 32-byte header, one after another, each starting with its
        // kind and its own size.
        for (int i = 0, at = 32; i < commands; i++)
        {
            // Shows only that a signature is present; whether it is valid is not checked.
            signed |= BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at)) == CodeSignature;
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
        }
        return new MachO(cpu, signed);
    }
}
