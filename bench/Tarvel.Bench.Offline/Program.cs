using Tarvel.Engine;

Log.Info("Tarvel.Bench.Offline");
return 0;
