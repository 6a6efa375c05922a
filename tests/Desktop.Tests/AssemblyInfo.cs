// Test collections run in parallel; the tests that open a window share one serial collection (see
// WindowCollection).
