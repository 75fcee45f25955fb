using System.Data.Common;

namespace LaneSiege.Server.Database.Storage;

/// <summary>A write whose statements are known before it runs.</summary>
internal sealed class PlannedJob<T>(WritePlan plan, Func<List<object?[]>[], T> finish) : WriteJob<T>
{
    public override WritePlan Plan => plan;

    public override void Execute(DbConnection c, DbTransaction tx) => Finish(plan.Run(c, tx));

    public override void Finish(List<object?[]>[] answers) => Result = finish(answers);
}
