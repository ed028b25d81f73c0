namespace Rallix.Bench;

/// <summary>One named benchmark; prints its figures as key=value lines.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run(string[] args);
}
