using System.Buffers.Binary;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace SlotBingo.Tests.Release;

/// <summary>
/// What each artifact claims about the system it needs, read the way that system will read it: every Mach-O
/// file of a macOS bundle against the bundle's LSMinimumSystemVersion (and its load paths and code signature),
/// the Windows programs' subsystem, manifest and imports, the Linux program's glibc symbol versions; and the
/// README's requirements against all of them. A failure names the file and the figure.
/// </summary>
public partial class ArtifactClaimTests
{
    [ArtifactFact("osx-arm64.zip")]
    public void Mac_bundle_for_apple_silicon_claims_no_older_system_than_its_files_need() => NoProblems(MacBundle.Open("osx-arm64.zip"), MachOFile.Arm64);

    [ArtifactFact("osx-x64.zip")]
    public void Mac_bundle_for_intel_claims_no_older_system_than_its_files_need() => NoProblems(MacBundle.Open("osx-x64.zip"), MachOFile.X64);

    static void NoProblems(MacBundle bundle, int cpu)
    {
        var problems = bundle.Problems(cpu);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(bundle.MinimumSystem, ReadmeClaim(MacOsClaim()));
    }

    [ArtifactFact("osx-arm64.zip")]
    public void Mac_bundle_check_names_the_file_and_figure_of_a_claim_too_old_a_changed_file_and_a_path_outside()
    {
        var bundle = MacBundle.Open("osx-arm64.zip");
        var library = bundle.Files[$"{MacBundle.Contents}/MacOS/libraylib.dylib"];
        var needs = MachOFile.Read(library).Single().MinimumSystem;

        // The plist of the first release: a library built for a newer system than it says.
        var old = bundle with { MinimumSystem = "12.0" };
        Assert.Contains($"{MacBundle.Contents}/MacOS/libraylib.dylib needs macOS {needs}, Info.plist claims 12.0", old.Problems(MachOFile.Arm64));

        // One byte of the program changed after it was signed.
        var program = (byte[])bundle.Files[$"{MacBundle.Contents}/MacOS/SlotBingo"].Clone();
        program[program.Length / 3] ^= 0x5A;
        var changed = bundle with { Files = new Dictionary<string, byte[]>(bundle.Files) { [$"{MacBundle.Contents}/MacOS/SlotBingo"] = program } };
        Assert.Contains(changed.Problems(MachOFile.Arm64), p => p.StartsWith($"{MacBundle.Contents}/MacOS/SlotBingo's code signature does not match page ", StringComparison.Ordinal));

        // The library missing from the bundle: the game loads it from beside itself and could not start.
        var lone = bundle with { Files = bundle.Files.Where(f => !f.Key.EndsWith("libraylib.dylib", StringComparison.Ordinal)).ToDictionary() };
        Assert.Contains(lone.Problems(MachOFile.Arm64), p => p.Contains("libraylib.dylib is missing", StringComparison.Ordinal));

        // The wrong processor's zip.
        Assert.Contains(bundle.Problems(MachOFile.X64), p => p.EndsWith("is for arm64, the zip for x86_64", StringComparison.Ordinal));
    }

    [ArtifactFact("win-x64.zip")]
    public void Windows_programs_ask_for_no_administrator_name_windows_10_and_import_only_what_windows_10_has()
    {
        using var zip = ZipFile.OpenRead(ReleaseArtifacts.PathOf("win-x64.zip"));
        Assert.Equal("10", ReadmeClaim(@"Windows (\d+) or newer"));
        foreach (var (name, subsystem) in new[] { ("SlotBingo/SlotBingo.exe", Pe.WindowsGui), ("SlotBingo/SlotBingo.com", Pe.WindowsConsole) })
        {
            var pe = Pe.Read(ReleaseArtifacts.Read(zip, name));
            Assert.Equal(subsystem, pe.Subsystem);
            var version = PeClaims.SubsystemVersion(pe);
            Assert.True(version.Major <= 10, $"{name} asks for subsystem version {version}, newer than Windows 10");

            var manifest = PeClaims.Manifest(pe) ?? throw new Xunit.Sdk.XunitException($"{name} carries no manifest");
            XNamespace v3 = "urn:schemas-microsoft-com:asm.v3", compat = "urn:schemas-microsoft-com:compatibility.v1";
            var level = manifest.Descendants().FirstOrDefault(e => e.Name.LocalName == "requestedExecutionLevel")?.Attribute("level")?.Value;
            Assert.True(level == "asInvoker", $"{name}'s manifest asks for the execution level {level ?? "(none)"}: a player without an administrator's password could not start it");
            var supported = manifest.Descendants(compat + "supportedOS").Select(e => e.Attribute("Id")?.Value).ToList();
            Assert.True(supported.Contains(PeClaims.Windows10), $"{name}'s manifest does not name Windows 10 among its supported systems ({string.Join(", ", supported)})");

            var foreign = PeClaims.Imports(pe).Where(d => !PeClaims.OnWindows10(d)).ToList();
            Assert.True(foreign.Count == 0, $"{name} imports {string.Join(", ", foreign)}, which Windows 10 does not ship");
        }
    }

    [ArtifactFact("linux-x64.tar.gz")]
    public void Linux_program_and_its_library_need_no_newer_glibc_than_the_readme_names()
    {
        if (!File.Exists("/usr/bin/objdump")) return; // binutils: installed with the compilers CI has
        var claim = Version.Parse(ReadmeClaim(@"glibc (\d+\.\d+) or newer"));
        var dir = Directory.CreateTempSubdirectory("slotbingo-claims-");
        try
        {
            var top = $"slotbingo-{SlotBingo.Host.Machine.AppVersion.Number}-linux-x64";
            using (var gz = new GZipStream(File.OpenRead(ReleaseArtifacts.PathOf("linux-x64.tar.gz")), CompressionMode.Decompress))
            using (var tar = new TarReader(gz))
                while (tar.GetNextEntry() is { } e)
                    if (e.Name is var n && (n == $"{top}/slotbingo" || n == $"{top}/libraylib.so"))
                        e.ExtractToFile(Path.Combine(dir.FullName, Path.GetFileName(n)), overwrite: true);
            foreach (var file in new[] { "slotbingo", "libraylib.so" })
            {
                var needed = GlibcVersions(Path.Combine(dir.FullName, file));
                Assert.NotEmpty(needed);
                var highest = needed.Max()!;
                Assert.True(highest <= claim, $"{file} needs glibc {highest}, the README claims {claim}");
            }
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>The GLIBC_x.y versions of the symbols a file takes from the C library, as `objdump -T` lists them.</summary>
    static List<Version> GlibcVersions(string file)
    {
        var start = new ProcessStartInfo("objdump", ["-T", file]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"objdump -T {file}: {p.StandardError.ReadToEnd()}");
        return GlibcSymbol().Matches(output).Select(m => Version.Parse(m.Groups[1].Value.Contains('.', StringComparison.Ordinal) ? m.Groups[1].Value : m.Groups[1].Value + ".0")).Distinct().ToList();
    }

    [GeneratedRegex(@"GLIBC_(\d+(?:\.\d+)*)\b")]
    private static partial Regex GlibcSymbol();

    static string MacOsClaim() => @"macOS (\d+(?:\.\d+)?) \(\w+\) or newer";

    /// <summary>The figure the README's requirements give for a system; the check fails if they no longer say it.</summary>
    static string ReadmeClaim(string pattern)
    {
        var readme = File.ReadAllText(Path.Combine(Path.GetDirectoryName(ReleaseArtifacts.Folder)!, "README.md"));
        var m = Regex.Match(readme, pattern);
        Assert.True(m.Success, $"README.md no longer says /{pattern}/");
        var figure = m.Groups[1].Value;
        return pattern == MacOsClaim() && !figure.Contains('.', StringComparison.Ordinal) ? figure + ".0" : figure;
    }
}

/// <summary>The files of one SlotBingo.app as the zip holds them, and its Info.plist's minimum system.</summary>
sealed record MacBundle(IReadOnlyDictionary<string, byte[]> Files, string MinimumSystem)
{
    public const string Contents = "SlotBingo.app/Contents";

    public static MacBundle Open(string zipFile)
    {
        using var zip = ZipFile.OpenRead(ReleaseArtifacts.PathOf(zipFile));
        var files = zip.Entries.Where(e => e.FullName.StartsWith(Contents + "/", StringComparison.Ordinal) && !e.FullName.EndsWith('/'))
            .ToDictionary(e => e.FullName, e => ReleaseArtifacts.Read(zip, e.FullName));
        var plist = XDocument.Load(new MemoryStream(files[$"{Contents}/Info.plist"])).Root!.Element("dict")!.Elements().ToList();
        int at = plist.FindIndex(e => e.Value == "LSMinimumSystemVersion");
        return new MacBundle(files, at < 0 ? "(none)" : plist[at + 1].Value);
    }

    /// <summary>What macOS would refuse: each problem names the file and the figure.</summary>
    public List<string> Problems(int cpu)
    {
        var problems = new List<string>();
        if (!Version.TryParse(MinimumSystem, out var claim)) return [$"Info.plist claims no LSMinimumSystemVersion ({MinimumSystem})"];
        var executable = $"{Contents}/MacOS/SlotBingo";
        if (!Files.ContainsKey(executable)) problems.Add($"{executable} is missing");
        var machO = Files.Where(f => MachOFile.IsMachO(f.Value)).ToList();
        // The game loads raylib by name from beside itself when it starts.
        if (!machO.Any(f => f.Key == $"{Contents}/MacOS/libraylib.dylib")) problems.Add($"{Contents}/MacOS/libraylib.dylib is missing");
        var executableRpaths = Files.TryGetValue(executable, out var exe) && MachOFile.IsMachO(exe) ? MachOFile.Read(exe).SelectMany(s => s.Rpaths).ToList() : [];
        foreach (var (name, bytes) in machO)
        {
            var slices = MachOFile.Read(bytes);
            if (!slices.Any(s => s.Cpu == cpu))
                problems.Add($"{name} is for {string.Join("+", slices.Select(s => MachOFile.CpuName(s.Cpu)))}, the zip for {MachOFile.CpuName(cpu)}");
            foreach (var s in slices)
            {
                if (s.MinimumSystem is not { } needs)
                    problems.Add($"{name} states no minimum macOS");
                else if (Version.Parse(needs) > claim)
                    problems.Add($"{name} needs macOS {needs}, Info.plist claims {MinimumSystem}");
                foreach (var dylib in s.Dylibs)
                    if (Resolve(name, dylib, s.Rpaths.Concat(executableRpaths)) is { } problem) problems.Add(problem);
                if (s.SignatureProblem() is { } unsigned) problems.Add($"{name}{unsigned}");
            }
        }
        return problems;
    }

    /// <summary>Null when the system or the bundle has the library at <paramref name="path"/>.</summary>
    string? Resolve(string loader, string path, IEnumerable<string> rpaths)
    {
        if (path.StartsWith("/System/Library/", StringComparison.Ordinal) || path.StartsWith("/usr/lib/", StringComparison.Ordinal)) return null;
        var macOs = $"{Contents}/MacOS";
        var loaderDir = loader[..loader.LastIndexOf('/')];
        string Expand(string p) => p.Replace("@executable_path", macOs, StringComparison.Ordinal).Replace("@loader_path", loaderDir, StringComparison.Ordinal);
        var candidates = path.StartsWith("@rpath/", StringComparison.Ordinal)
            ? rpaths.Select(r => Expand(r) + path["@rpath".Length..]).ToList()
            : [Expand(path)];
        if (candidates.Select(Normalise).Any(Files.ContainsKey)) return null;
        return $"{loader} loads {path}, found neither in the bundle nor on the system";
    }

    static string Normalise(string path)
    {
        var parts = new List<string>();
        foreach (var part in path.Split('/'))
            if (part == "..") { if (parts.Count > 0) parts.RemoveAt(parts.Count - 1); }
            else if (part is not ("." or "")) parts.Add(part);
        return string.Join('/', parts);
    }
}

/// <summary>One slice of a Mach-O file: processor, minimum macOS, the libraries and run paths it names, its signature.</summary>
sealed record MachOFile(int Cpu, string? MinimumSystem, IReadOnlyList<string> Dylibs, IReadOnlyList<string> Rpaths, byte[] Bytes, int SignatureOffset, int SignatureSize)
{
    public const int Arm64 = 0x0100000C, X64 = 0x01000007;
    const uint LoadDylib = 0xC, LoadWeakDylib = 0x80000018, ReexportDylib = 0x8000001F, LazyLoadDylib = 0x20, LoadUpwardDylib = 0x80000023;
    const uint Rpath = 0x8000001C, CodeSignature = 0x1D, BuildVersion = 0x32, VersionMinMacOs = 0x24;
    const uint SuperBlobMagic = 0xFADE0CC0, CodeDirectoryMagic = 0xFADE0C02;

    public static string CpuName(int cpu) => cpu switch { Arm64 => "arm64", X64 => "x86_64", _ => $"cpu 0x{cpu:X}" };

    public static bool IsMachO(byte[] b) => b.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(b) is 0xFEEDFACF or 0xFEEDFACE || (b.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(b) == 0xCAFEBABE && BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(4)) < 20);

    /// <summary>The slices of a thin or universal file.</summary>
    public static List<MachOFile> Read(byte[] b)
    {
        if (BinaryPrimitives.ReadUInt32BigEndian(b) == 0xCAFEBABE)
        {
            int n = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(4));
            return Enumerable.Range(0, n).Select(i =>
            {
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(8 + 20 * i + 8)), size = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(8 + 20 * i + 12));
                return ReadThin(b[offset..(offset + size)]);
            }).ToList();
        }
        return [ReadThin(b)];
    }

    static MachOFile ReadThin(byte[] b)
    {
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(b)); // 64-bit, little-endian: all either processor runs
        int cpu = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4));
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(16));
        string? minos = null;
        var dylibs = new List<string>();
        var rpaths = new List<string>();
        int sigOffset = -1, sigSize = 0;
        for (int i = 0, at = 32; i < commands; i++)
        {
            var c = b.AsSpan(at);
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(c);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(c[4..]);
            switch (cmd)
            {
                case BuildVersion when BinaryPrimitives.ReadUInt32LittleEndian(c[8..]) == 1: minos = Dotted(BinaryPrimitives.ReadUInt32LittleEndian(c[12..])); break; // platform 1: macOS
                case VersionMinMacOs: minos = Dotted(BinaryPrimitives.ReadUInt32LittleEndian(c[8..])); break;
                case LoadDylib or LoadWeakDylib or ReexportDylib or LazyLoadDylib or LoadUpwardDylib: dylibs.Add(Text(b, at, size)); break;
                case Rpath: rpaths.Add(Text(b, at, size)); break;
                case CodeSignature:
                    sigOffset = (int)BinaryPrimitives.ReadUInt32LittleEndian(c[8..]);
                    sigSize = (int)BinaryPrimitives.ReadUInt32LittleEndian(c[12..]);
                    break;
            }
            at += size;
        }
        return new MachOFile(cpu, minos, dylibs, rpaths, b, sigOffset, sigSize);
    }

    // A command's string: its offset from the command's start at byte 8, padded with zeros to the command's end.
    static string Text(byte[] b, int at, int size) =>
        Encoding.UTF8.GetString(b, at + (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 8)), size - (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 8))).TrimEnd('\0');

    // xxxx.yy.zz in nibbles; the patch level shown only when it is not 0.
    static string Dotted(uint v) => (v & 0xFF) == 0 ? $"{v >> 16}.{(v >> 8) & 0xFF}" : $"{v >> 16}.{(v >> 8) & 0xFF}.{v & 0xFF}";

    /// <summary>
    /// Null when the file carries a code signature whose every code directory hashes the file as it is now, up to the
    /// signature itself: the signature was made after the last change. Otherwise what is wrong, after the file's name.
    /// </summary>
    public string? SignatureProblem()
    {
        if (SignatureOffset < 0) return " carries no code signature";
        if (SignatureOffset + SignatureSize > Bytes.Length) return $"'s code signature runs past the end of the file ({SignatureOffset} + {SignatureSize} > {Bytes.Length})";
        var sig = Bytes.AsSpan(SignatureOffset, SignatureSize);
        if (BinaryPrimitives.ReadUInt32BigEndian(sig) != SuperBlobMagic) return "'s code signature is not a signature blob";
        int count = (int)BinaryPrimitives.ReadUInt32BigEndian(sig[8..]), directories = 0;
        for (int i = 0; i < count; i++)
        {
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(sig[(12 + 8 * i + 4)..]);
            var cd = sig[offset..];
            // A SHA-1 directory is only a companion for systems older than any the game runs on.
            if (BinaryPrimitives.ReadUInt32BigEndian(cd) != CodeDirectoryMagic || cd[37] == 1) continue;
            directories++;
            int hashOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(cd[16..]);
            int slots = (int)BinaryPrimitives.ReadUInt32BigEndian(cd[28..]);
            long limit = BinaryPrimitives.ReadUInt32BigEndian(cd[32..]);
            int hashSize = cd[36], hashType = cd[37], pageShift = cd[39];
            if (limit != SignatureOffset) return $"'s code signature covers {limit} bytes, the code ends at {SignatureOffset}";
            using HashAlgorithm hash = hashType switch { 2 => SHA256.Create(), 4 => SHA384.Create(), _ => throw new Xunit.Sdk.XunitException($"hash type {hashType}") };
            long page = pageShift == 0 ? limit : 1L << pageShift;
            if (slots != (int)((limit + page - 1) / page)) return $"'s code signature has {slots} page hashes for {limit} bytes";
            for (int p = 0; p < slots; p++)
            {
                int from = (int)(p * page), length = (int)Math.Min(page, limit - from);
                var expected = cd.Slice(hashOffset + p * hashSize, hashSize);
                if (!hash.ComputeHash(Bytes, from, length).AsSpan(0, hashSize).SequenceEqual(expected))
                    return $"'s code signature does not match page {p} of {slots}: the file changed after it was signed";
            }
        }
        return directories == 0 ? "'s code signature holds no SHA-256 code directory" : null;
    }
}

/// <summary>What Windows reads of a program before it runs it: its subsystem version, manifest and imported libraries.</summary>
static class PeClaims
{
    /// <summary>The compatibility id by which a manifest names Windows 10 and 11.</summary>
    public const string Windows10 = "{8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a}";
    const int ManifestType = 24;

    // The system's own libraries, present on every Windows 10; the api-ms-win-* sets are its universal C runtime.
    static readonly HashSet<string> System = new(StringComparer.OrdinalIgnoreCase)
    {
        "kernel32.dll", "user32.dll", "gdi32.dll", "advapi32.dll", "shell32.dll", "ole32.dll", "oleaut32.dll", "winmm.dll",
        "ws2_32.dll", "bcrypt.dll", "crypt32.dll", "secur32.dll", "ntdll.dll", "version.dll", "shlwapi.dll", "comdlg32.dll",
        "imm32.dll", "dwmapi.dll", "uxtheme.dll", "opengl32.dll", "setupapi.dll", "iphlpapi.dll", "userenv.dll", "ucrtbase.dll",
    };

    public static bool OnWindows10(string dll) => System.Contains(dll) || dll.StartsWith("api-ms-win-", StringComparison.OrdinalIgnoreCase);

    static int Optional(byte[] b) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C)) + 24;

    public static Version SubsystemVersion(Pe pe) =>
        new(BinaryPrimitives.ReadUInt16LittleEndian(pe.Bytes.AsSpan(Optional(pe.Bytes) + 48)), BinaryPrimitives.ReadUInt16LittleEndian(pe.Bytes.AsSpan(Optional(pe.Bytes) + 50)));

    /// <summary>The file offset of a relative virtual address, through the section that holds it.</summary>
    static int Offset(byte[] b, uint rva)
    {
        int coff = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C)) + 4;
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(coff + 2));
        int table = coff + 20 + BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(coff + 16));
        for (int i = 0; i < sections; i++)
        {
            var s = b.AsSpan(table + 40 * i);
            uint va = BinaryPrimitives.ReadUInt32LittleEndian(s[12..]), size = Math.Max(BinaryPrimitives.ReadUInt32LittleEndian(s[8..]), BinaryPrimitives.ReadUInt32LittleEndian(s[16..]));
            if (rva >= va && rva < va + size) return (int)(BinaryPrimitives.ReadUInt32LittleEndian(s[20..]) + (rva - va));
        }
        throw new Xunit.Sdk.XunitException($"address 0x{rva:X} is in no section");
    }

    static uint Directory(byte[] b, int index) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(Optional(b) + 112 + 8 * index));

    public static List<string> Imports(Pe pe)
    {
        var b = pe.Bytes;
        var names = new List<string>();
        uint rva = Directory(b, 1);
        if (rva == 0) return names;
        for (int at = Offset(b, rva); BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 12)) is var name and not 0; at += 20)
        {
            int from = Offset(b, name);
            names.Add(Encoding.ASCII.GetString(b, from, Array.IndexOf(b, (byte)0, from) - from));
        }
        return names;
    }

    /// <summary>The first manifest among the program's resources, or null.</summary>
    public static XDocument? Manifest(Pe pe)
    {
        var b = pe.Bytes;
        uint root = Directory(b, 2);
        if (root == 0) return null;
        int rootAt = Offset(b, root);
        // Type, then name, then language: each level a directory whose entries point one level down.
        int? Entry(int dir, int? id)
        {
            int named = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(dir + 12)), ids = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(dir + 14));
            for (int i = 0; i < named + ids; i++)
            {
                var e = b.AsSpan(dir + 16 + 8 * i);
                if (id is { } want && (i < named || BinaryPrimitives.ReadUInt32LittleEndian(e) != want)) continue;
                return (int)(BinaryPrimitives.ReadUInt32LittleEndian(e[4..]) & 0x7FFFFFFF);
            }
            return null;
        }
        if (Entry(rootAt, ManifestType) is not { } type || Entry(rootAt + type, null) is not { } name || Entry(rootAt + name, null) is not { } language) return null;
        var data = b.AsSpan(rootAt + language);
        int at = Offset(b, BinaryPrimitives.ReadUInt32LittleEndian(data)), size = (int)BinaryPrimitives.ReadUInt32LittleEndian(data[4..]);
        var text = Encoding.UTF8.GetString(b, at, size).TrimStart('\uFEFF');
        return XDocument.Parse(text);
    }
}
