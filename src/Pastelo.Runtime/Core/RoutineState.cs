namespace Pastelo.Runtime;

public enum RoutineState { Running, Complete, Stopped }
