using Tallygrid.Desktop;
using Tallygrid.Packaging;

// Writes tallygrid.png (Linux), Tallygrid.ico (Windows) and Tallygrid.icns (macOS) into the given folder.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconFiles FOLDER");
    return 2;
}

Directory.CreateDirectory(args[0]);
File.WriteAllBytes(Path.Combine(args[0], "tallygrid.png"), IconFormats.Png(AppIcon.Rgba(256), 256));
File.WriteAllBytes(Path.Combine(args[0], "Tallygrid.ico"), IconFormats.Ico(AppIcon.Rgba, [16, 24, 32, 48, 64, 128, 256]));
File.WriteAllBytes(Path.Combine(args[0], "Tallygrid.icns"), IconFormats.Icns(AppIcon.Rgba));
return 0;
