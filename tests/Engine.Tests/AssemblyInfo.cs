// Test collections run in parallel: each test's host owns its runtime and services (the log, time,
// preferences, the sound device), and the current runtime is per flow, so hosts never meet.
