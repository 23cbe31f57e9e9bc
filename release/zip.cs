// Packs a folder into a .zip with the folder itself at the top, or lists a .zip's entries:
//   dotnet run release/zip.cs -- FOLDER OUT.zip
//   dotnet run release/zip.cs -- --list IN.zip
using System.IO.Compression;

if (args.Length == 2 && args[0] == "--list")
{
    using var zip = ZipFile.OpenRead(args[1]);
    foreach (var e in zip.Entries) Console.WriteLine(e.FullName);
    return 0;
}
if (args.Length != 2) { Console.Error.WriteLine("usage: zip.cs FOLDER OUT.zip | --list IN.zip"); return 2; }
File.Delete(args[1]);
ZipFile.CreateFromDirectory(args[0], args[1], CompressionLevel.SmallestSize, includeBaseDirectory: true);
return 0;
