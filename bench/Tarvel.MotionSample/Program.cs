using Tarvel.Engine;

Log.Info("Tarvel.MotionSample");
return 0;
