// Runs the one-frame window and returns its 0 as the exit code.
return Zelmark.Bench.BareWindow.Run();
