namespace LaneSiege.Bench;

/// <summary>A named set of figures, found by the program through reflection.</summary>
internal interface IFigureGroup
{
    /// <summary>The name given on the command line (e.g. "engine").</summary>
    string Name { get; }

    void Run(FigureWriter output);
}
