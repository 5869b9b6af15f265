// Engines are independent objects; these tests may run in parallel.
