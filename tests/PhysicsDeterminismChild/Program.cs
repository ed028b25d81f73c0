using PhysicsDeterminismChild;

// prints the hash of one run of the scenario, for comparison across processes
var steps = args.Length > 0 && int.TryParse(args[0], out var n) ? n : DeterminismScenario.DefaultSteps;
var result = DeterminismScenario.Run(steps);
Console.WriteLine(result.Hash);
Console.Error.WriteLine(result);
return 0;
