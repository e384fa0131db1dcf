using Moonhost.Engine;

namespace Moonhost.Pack;

/// <summary>The moonpack command line: arguments to <see cref="PackOptions"/>, errors to exit codes.</summary>
public static class PackCommandLine
{
    private const string Help = """
        moonpack - packs a game source folder into asset bundles and an application package.

        Usage: moonpack <game-folder> [options]
               moonpack publish <game-folder> [options]   a folder and .tar.gz for end users (publish --help)

        The game folder holds:
          game.json                 {"id": "...", "name": "...", "version": <content version>, "scenes": [...]}
          scripts/**.lua            the script pack "sctexture_d" (keys: paths below scripts/, e.g. GameEntry.lua)
          scripts_m/**.lua          optional second pack "sctexture_m"; its chunks override "sctexture_d"
          assets/<Dir>/<Name>.<ext> asset <Name> in bundle "<dir in lower case, / as .>.abd"
                                    .txt .bytes .json .csv .xml .lua: text (bytes kept exactly)
                                    .png .jpg: texture   .ttf .ttc .otf: font   .wav .ogg .mp3: audio clip
                                    .sprite / .atlas: sprite / sprite atlas (JSON naming its "texture" by path);
                                    an atlas named by its tag goes to the bundle the tag names
                                    ("ui--Main" -> ui.main.abd, "Common_pack--Icons" -> commonicons.abd)
                                    .prefab / .scene: editor data; {"asset": "Dir/Name"} (or the path string) refers to an asset
          scenes/<Name>.scene       built-in scenes of the package, started in game.json's "scenes" order

        Options:
          --out <folder>       build folder (default <game-folder>/build); the set goes to <folder>/<platform>/
          --package <path>     also write the application package: a .zip with stored entries, else a folder
          --update <folder>    write an update set for the writable data folder <folder> (into <folder>/<platform>/):
                               the new set files, the manifest and every bundle that differs from --base
          --base <package>     the package an update set is measured against; its version must be lower
          --sign-key <file>    sign the update set with this ECDSA P-256 private key (PEM); a game whose
                               game.json has the matching "update_key" accepts only sets signed by it
          --new-key <file>     write a new signing key into <file> and print its public key for game.json
          --platform <name>    platform name of the set (default Linux)
          --quiet              no progress output
          --help               this text

        Unchanged files are not rewritten. Exit code 0 on success, 1 on a packing error, 2 on bad arguments.
        """;

    /// <returns>0 on success, 1 on a packing error, 2 on bad arguments.</returns>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args is ["publish", ..])
            return Publish.PublishCommandLine.Run(args[1..], output, error);
        if (args.Length == 0 || args.Contains("--help") || args.Contains("-h"))
        {
            output.WriteLine(Help);
            return args.Length == 0 ? 2 : 0;
        }

        string? source = null, outputFolder = null, package = null, update = null, basePackage = null, platform = null, signingKey = null;
        bool quiet = false;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg == "--quiet")
            {
                quiet = true;
                continue;
            }
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= args.Length)
                    return Fail(error, $"The option {arg} needs a value; see --help.");
                string value = args[++i];
                switch (arg)
                {
                    case "--out": outputFolder = value; break;
                    case "--package": package = value; break;
                    case "--update": update = value; break;
                    case "--base": basePackage = value; break;
                    case "--platform": platform = value; break;
                    case "--sign-key": signingKey = value; break;
                    case "--new-key": return NewKey(value, output, error);
                    default: return Fail(error, $"Unknown option {arg}; see --help.");
                }
                continue;
            }
            if (source is not null)
                return Fail(error, $"Only one game folder can be packed at a time, but both '{source}' and '{arg}' were given.");
            source = arg;
        }
        if (source is null)
            return Fail(error, "No game folder was given; see --help.");

        try
        {
            Packer.Run(new PackOptions(source)
            {
                OutputFolder = outputFolder,
                PackagePath = package,
                UpdateFolder = update,
                BasePackage = basePackage,
                SigningKeyFile = signingKey,
                Platform = platform ?? PackOptions.DefaultPlatform,
                Progress = quiet ? null : output,
            });
            return 0;
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException or AssetFormatException or FormatException)
        {
            error.WriteLine("moonpack: " + e.Message);
            return 1;
        }
    }

    private static int NewKey(string file, TextWriter output, TextWriter error)
    {
        if (File.Exists(file))
            return Fail(error, $"'{file}' exists already; a signing key is never overwritten.");
        string pem = UpdateSetSignature.NewPrivateKeyPem();
        try
        {
            // The private key is a secret: only its owner may read it.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(file, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(pem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"moonpack: The signing key '{file}' cannot be written: {e.Message}");
            return 1;
        }
        output.WriteLine($"Wrote a new signing key into {file}. Its public key, for game.json:");
        output.WriteLine($"  \"update_key\": \"{UpdateSetSignature.PublicKeyOf(pem)}\"");
        return 0;
    }

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine("moonpack: " + message);
        return 2;
    }
}
