using System.IO.Compression;
using CharacterClipWriter;

// Writes the optional robot clip file the runner figures play as a flipbook.
// Usage: dotnet run --project tools/CharacterClipWriter -- [output path]
string output = args.Length > 0 ? args[0] : Path.Combine("resources", "Tallyvale", "Characters", "robot.bytes");
var robot = new Robot();
var levels = new[] { new DetailLevel(Robot.FarBelowPixels, robot.FarSubMeshes), new DetailLevel(Robot.CrowdBelowPixels, robot.CrowdSubMeshes) };
byte[] raw = ClipFile.Write(robot.SubMeshes, levels, Robot.PositionScale, robot.Clips());
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
using (var file = File.Create(output))
using (var gzip = new GZipStream(file, CompressionLevel.SmallestSize))
    gzip.Write(raw);
Console.WriteLine($"{output}: {robot.VertexCount} vertices, {robot.SubMeshes.Sum(s => s.Length) / 3} triangles near, {robot.FarSubMeshes.Sum(s => s.Length) / 3} far, {robot.CrowdSubMeshes.Sum(s => s.Length) / 3} crowd, {raw.Length} bytes raw, {new FileInfo(output).Length} compressed");
