using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Tovik.Engine.Hosting;

namespace Tovik.Benchmarks.Data;

/// <summary>
/// Storing and reading back the player's profile against one PBKDF2 key derivation with the
/// table cipher's parameters: a save and a load derive one key each, so about twice the
/// baseline means the JSON and the cipher cost next to nothing.
/// </summary>
[MemoryDiagnoser]
public class SaveTableBenchmarks
{
    private readonly byte[] _password = Encoding.UTF8.GetBytes(Secrets.GameSecret);
    private readonly byte[] _salt = RandomNumberGenerator.GetBytes(32);
    private HeadlessHost? _host;
    private PlayerPrefManager? _pref;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { AssetsDir = Path.Combine(AppContext.BaseDirectory, "assets") });
        var self = DataSelf.Instance!;
        var start = self.InitializeAsync();
        _host.RunUntil(() => start.IsCompleted);
        start.GetAwaiter().GetResult();
        self.CreateUser("player@example.org");
        _pref = Manager.Instance!.PlayerPref;
    }

    [Benchmark(Baseline = true)]
    public byte[] Pbkdf2() => Rfc2898DeriveBytes.Pbkdf2(_password, _salt, Encryption.DerivationIterations, HashAlgorithmName.SHA1, Encryption.Keysize / 8);

    [Benchmark]
    public object? SaveTableAndLoadTable()
    {
        _pref!.SaveTable<UserData>(false);
        return _pref.LoadTable<UserData>();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
